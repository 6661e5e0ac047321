using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Shows a button once a fixed time has passed since the scene started.</summary>
public class timeWaiting : MonoBehaviour
{
    public float timefinish;
    public float time;
    public GameObject? button;
    public bool test;

    float startedAt;

    protected override void Start()
    {
        startedAt = Time.time;
        if (button) button.SetActive(false);
    }

    protected override void Update()
    {
        time = timefinish - (Time.time - startedAt);
        if (test || time > 0f) return;
        if (button) button.SetActive(true);
        test = true;
    }
}
