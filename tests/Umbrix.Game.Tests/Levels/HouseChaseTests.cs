using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// A player who sprints away as soon as the enemy comes for them: on Normal each of the four keeps
/// falling behind or gains only slowly, so there is time to get away or to a hiding place; on Hard
/// it runs the player down.
/// </summary>
public sealed class HouseChaseTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>The gap between enemy and player 1.5 s and 6 s into a sprint across the front lawn,
    /// the enemy 5 m behind and facing the player at the start.</summary>
    static (float early, float late) Sprint(int character, GameDifficulty difficulty)
    {
        PlayerPrefs.SetInt("chacater", character);
        DifficultyPreference.Set(difficulty);
        var (game, input, play) = LevelStarts.HouseAfterTheIntro();
        ZombieBrain? brain = null;
        foreach (var b in EngineObject.FindObjectsOfType<ZombieBrain>()) if (b.gameObject.activeInHierarchy) brain = b;
        brain!.GetComponent<NavMeshAgent>()!.Warp(new Vector3(-16f, 0f, -9.5f));
        brain.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        game.Step(2);
        var player = play.Drive.Player.transform;
        player.position = new Vector3(-11f, 1.05f, -9.5f);
        game.Step(2);
        play.Face(20f, -9.5f);
        input.Hold("W").Hold(KeyCode.LeftShift);
        game.StepSeconds(1.5f);
        float early = Vector3.Distance(brain.transform.position, player.position);
        game.StepSeconds(4.5f);
        float late = Vector3.Distance(brain.transform.position, player.position);
        input.Release("W").Release(KeyCode.LeftShift);
        Assert.True(player.position.X > 15f, $"the player did not sprint across the lawn: at {player.position}");
        return (early, late);
    }

    [Theory]
    [InlineData(0)]   // Talbrin
    [InlineData(1)]   // Dulvey
    [InlineData(2)]   // Mokesh, the quick one
    [InlineData(3)]   // Vornak
    public void On_normal_a_sprinting_player_keeps_ahead(int character)
    {
        var (early, late) = Sprint(character, GameDifficulty.Normal);
        Assert.True(late > 3.5f && late > early - 1.5f, $"caught up: {early:F2} m after 1.5 s, {late:F2} m after 6 s");
    }

    [Fact]
    public void On_hard_talbrin_runs_a_sprinting_player_down()
    {
        var (early, late) = Sprint(0, GameDifficulty.Hard);
        Assert.True(late < early - 2f, $"Talbrin on Hard did not close in: {early:F2} m after 1.5 s, {late:F2} m after 6 s");
    }
}
