using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The game's parts of recorded runs, run reports and the debug overlay, handed to the engine at
/// start-up: the configuration file as a recorded setting, the player, inventory and fixtures in
/// the report, and the player's lines on the overlay.
/// </summary>
public static class RunHooks
{
    public static void Install()
    {
        RunSettings.Add(new ConfigRunSettings());
        RunReport.AddSection(new GameRunReport());
        DebugOverlay.AddSource(new PlayerOverlaySource());
    }
}
