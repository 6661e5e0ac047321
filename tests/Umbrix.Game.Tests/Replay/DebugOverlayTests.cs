/*
 * Drives the overlay through scripted key presses in a harness-run scene and compares its text
 * with the live player and enemy objects. Hooks and scene come first, then the overlay is
 * installed, and each key press takes effect only once frames are stepped.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The F3 overlay's text in the enemy's rooms: the engine's figures, the player, the ray and the enemy.</summary>
public sealed class DebugOverlayTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose()
    {
        // IsOn is static, so an overlay left on by a failed assertion would carry over into the
        // next test.
        DebugOverlay.IsOn = false;
        data.Dispose();
    }

    [Fact]
    public void F3_shows_the_player_the_ray_and_the_enemy_and_F3_again_hides_them()
    {
        RunHooks.Install();
        var game = GameHarness.FromScene("EnemyRooms");
        DebugOverlay.Install();
        var input = game.ScriptInput();
        game.Step(5);
        Assert.False(DebugOverlay.IsOn);

        input.Press(KeyCode.F3);
        game.Step(3);
        Assert.True(DebugOverlay.IsOn);
        string text = DebugOverlay.CurrentText;
        var player = game.FindObjectOfType<PlayerController>()!;
        var p = player.transform.position;
        Assert.Contains("draw calls ", text);
        Assert.Contains("allocated last frame ", text);
        // Invariant formatting keeps the decimal point a dot whatever the machine's culture, as
        // the overlay text is expected to have.
        Assert.Contains(FormattableString.Invariant($"player ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})   standing   health 100.0"), text);
        Assert.Contains("ray: ", text);
        var agent = Assert.Single(DebugOverlay.Agents);
        Assert.IsAssignableFrom<ZombieBrain>(agent);
        Assert.Contains("agent 1: " + agent.OverlayState + " at (", text);
        Assert.Contains(" corners", text);

        input.Press(KeyCode.F3);
        game.Step(2);
        Assert.False(DebugOverlay.IsOn);
    }
}
