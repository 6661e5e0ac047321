using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>A trigger volume that keeps a light object active while the player stands inside it.</summary>
#pragma warning disable CS8981
public sealed class lightoff : MonoBehaviour
#pragma warning restore CS8981
{
    public GameObject? light;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Debug.Log("enter");
        if (light != null) light.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Debug.Log("enter");
        if (light != null) light.SetActive(false);
    }
}
