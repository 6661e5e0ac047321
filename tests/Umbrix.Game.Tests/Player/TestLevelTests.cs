/*
 * Loads the TestLevel scene through GameHarness and plays it with scripted input, checking the
 * outcome on the live player and its health. The data folder is a field initialiser, so it exists
 * before the constructor loads the scene, and the bindings file read by the first test is written
 * by the game, not by the test. The constructor steps ten frames before it looks up the player,
 * and tests rely on the player standing on the floor by then.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The player's test room as the game loads it: bindings on a first run, the ladder, the drop, a medkit, death.</summary>
public class TestLevelTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly GameHarness game;
    readonly ScriptedInput input;
    readonly PlayerController player;
    readonly HealthManager health;

    public TestLevelTests()
    {
        game = GameHarness.FromScene("TestLevel");
        input = ScriptedInput.Install();
        game.Step(10);
        player = game.FindObjectOfType<PlayerController>()!;
        health = player.GetComponent<HealthManager>()!;
    }

    public void Dispose()
    {
        // Time scale is static, and a pause test that fails halfway would otherwise leave it at 0
        // for later tests.
        Time.timeScale = 1f;
        data.Dispose();
    }

    Vector3 Feet => player.transform.position - new Vector3(0f, 1f, 0f);

    [Fact]
    public void A_first_run_writes_the_default_bindings_and_the_player_stands_on_the_floor()
    {
        Assert.StartsWith("[Input]", data.ReadFile("GameConfig").TrimStart());
        Assert.Contains("Jump \"Space\"", data.ReadFile("GameConfig"));
        Assert.True(player.grounded);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.Equal(100f, health.Health);
    }

    [Fact]
    public void Climbing_the_ladder_and_stepping_off_the_tower_hurts()
    {
        input.Hold("W");
        Assert.True(game.StepUntil(() => player.onLadder, 400), "walked to the ladder");
        // The height condition keeps a player who leaves the ladder at its foot from counting as
        // having reached the top.
        Assert.True(game.StepUntil(() => !player.onLadder && player.grounded && Feet.Y > 8.5f, 600), $"on the tower top (feet {Feet})");
        // Walking straight back would lead to the ladder again, so the player first moves sideways
        // for half a second.
        input.Release("W").Hold("D");
        game.StepSeconds(0.5f);
        input.Release("D").Hold("S");
        Assert.True(game.StepUntil(() => !player.grounded, 200), "walked off the edge");
        input.Release("S");
        Assert.True(game.StepUntil(() => player.grounded && Feet.Y < 0.5f, 300), "landed on the floor");
        game.Step(2);
        // Five points per metre for 8.2 to 9.1 m leaves a health between 54.5 and 59, low enough
        // for the medkit's full 25 to fit under 100.
        Assert.InRange(health.Health, 100f - 5f * 9.1f, 100f - 5f * 8.2f);   // a fall of a little under 9 m

        var medkit = game.Find("Medkit2")!;
        float before = health.Health;
        medkit.SendMessage("UseObject");
        game.Step();
        Assert.Equal(before + 25f, health.Health, 3);
        // Tests the object's conversion to bool, which turns false once it is destroyed although
        // the reference itself is not null.
        Assert.False(medkit);
    }

    [Fact]
    public void Dying_restarts_the_room_with_a_fresh_player()
    {
        health.ApplyDamage(150f);
        game.Step(3);
        // The restart replaces the player, so the health field still refers to the old one and a
        // new lookup is needed.
        var now = game.FindObjectOfType<HealthManager>()!;
        Assert.NotSame(health, now);
        Assert.Equal(100f, now.Health);
        Assert.Equal("TestLevel", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Escape_pauses_with_time_stopped_and_resume_gives_control_back()
    {
        input.Press(KeyCode.Escape);
        game.Step(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(player.controllable);
        Assert.True(game.Find("GAMEMANAGER/HUD/PausePanel")!.activeSelf);
        var p = player.transform.position;
        input.Hold("W");
        game.Step(30);
        Assert.Equal(p, player.transform.position);

        input.Release("W").Press(KeyCode.Escape);
        game.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(player.controllable);
    }
}
