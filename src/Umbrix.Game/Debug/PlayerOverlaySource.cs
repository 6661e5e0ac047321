using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The player's lines on the debug overlay: position, posture, health and the ground the steps
/// sound of (the tag underfoot), and what the
/// interaction ray sees (its target and whether it is on the interactive layer). The parts are
/// looked up again only when one is gone, at most twice a second, so a steady frame allocates nothing.
/// </summary>
public sealed class PlayerOverlaySource : IDebugOverlaySource
{
    const float LookupEverySeconds = 0.5f;

    PlayerController? player;
    HealthManager? health;
    Footsteps? feet;
    InteractManager? ray;
    float nextLookup = float.NegativeInfinity;

    public void AppendOverlay(OverlayText text)
    {
        if ((!player || !ray) && Time.unscaledTime >= nextLookup)
        {
            nextLookup = Time.unscaledTime + LookupEverySeconds;
            player = EngineObject.FindObjectOfType<PlayerController>();
            health = player ? player.GetComponent<HealthManager>() ?? EngineObject.FindObjectOfType<HealthManager>() : null;
            feet = player ? player.GetComponent<Footsteps>() : null;
            ray = EngineObject.FindObjectOfType<InteractManager>();
        }
        if (!player)
        {
            text.Append("no player in the scene").Line();
            return;
        }
        text.Append("player ").Append(player!.transform.position, 2).Append("   ").Append(GameRunReport.PostureName(player.state));
        if (health) text.Append("   health ").Append(health!.Health, 1);
        if (feet && feet!.CurrentSurface is { } ground) text.Append("   ground ").Append(ground);
        text.Line();
        text.Append("ray: ");
        var target = ray ? ray!.RaycastObject : null;
        if (target) text.Append(target!.name).Append(ray!.correctLayer ? " (interactive)" : "");
        else text.Append("nothing");
        text.Line();
    }
}
