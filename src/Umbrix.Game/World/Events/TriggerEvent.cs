using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>A one-shot volume: the first time the player walks in, its event list fires.</summary>
public sealed class TriggerEvent : MonoBehaviour
{
    public EventList triggerEvent = new();
    public bool isPlayed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlayed || !PlayerTrigger.IsPlayer(other)) return;
        isPlayed = true;
        triggerEvent.Invoke();
    }
}
