using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Reveals the player and a button after a fixed time, switching the waiting camera off. The time
/// counts from the moment the scene started, so it means the same in every scene of a run.
/// </summary>
public class ManagerTime : MonoBehaviour
{
    public float timefinish;
    public float time;
    public GameObject? button;
    public GameObject? player;
    public GameObject? Ui;
    public GameObject? camera;
    public bool test;

    float startedAt;

    protected override void Start()
    {
        startedAt = Time.time;
        if (player) player.SetActive(false);
        if (button) button.SetActive(false);
    }

    protected override void Update()
    {
        time = timefinish - (Time.time - startedAt);
        if (test || time > 0f) return;
        if (player) player.SetActive(true);
        if (button) button.SetActive(true);
        if (camera) camera.SetActive(false);
        test = true;
    }
}
