/*
 * Checks which HUD GameHud.Resolve hands out: one that writes to the log when there is no game
 * manager, or the HUD component on the manager's own object.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class GameHudTests
{
    public GameHudTests()
    {
        // Engine state and the log memory are static, so both are cleared for each test.
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    [Fact]
    public void Without_a_hud_what_the_player_would_read_goes_to_the_log()
    {
        var hud = GameHud.Resolve(null);
        hud.ShowHint("No Inventory Space!");
        hud.AddPickupMessage("Rusty key");
        hud.WarningMessage("Cannot carry more backpacks");
        // The hint keeps its case, while pickup and warning texts are upper-cased.
        Assert.True(Debug.Memory.Contains("No Inventory Space!", LogLevel.Info));
        Assert.True(Debug.Memory.Contains("PICKED UP RUSTY KEY", LogLevel.Info));
        Assert.True(Debug.Memory.Contains("CANNOT CARRY MORE BACKPACKS", LogLevel.Warning));
    }

    [Fact]
    public void A_hud_beside_the_game_manager_is_the_one_used()
    {
        var manager = new GameObject("GAMEMANAGER");
        var gm = manager.AddComponent<Umbrix.Game.Umbrix_GameManager>();
        var recording = manager.AddComponent<RecordingHud>();
        Assert.Same(recording, GameHud.Resolve(gm));
    }
}
