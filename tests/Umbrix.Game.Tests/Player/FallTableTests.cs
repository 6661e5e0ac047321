using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Letting go of the test level's ladder at different heights: a fall hurts only above the
/// player's 8 m threshold, and then by five points a metre. The ladder's top is just above it, so
/// a drop from high on the ladder that looks like nine metres from the eyes can do nothing.
/// </summary>
public sealed class FallTableTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(6.0f, 0f, 0f)]        // a soft landing
    [InlineData(7.5f, 0f, 0f)]        // still under the threshold: the eyes were at about 9.4 m
    [InlineData(8.2f, 40f, 41.5f)]    // 8.2 m: five points a metre
    public void Letting_go_of_the_ladder_hurts_only_above_the_threshold(float letGoAt, float leastDamage, float mostDamage)
    {
        var game = GameHarness.FromScene("TestLevel");
        var input = ScriptedInput.Install();
        game.Step(10);
        var player = game.FindObjectOfType<PlayerController>()!;
        var health = player.GetComponent<HealthManager>()!;
        float Feet() => player.transform.position.Y - 1f;

        input.Hold("W");
        Assert.True(game.StepUntil(() => player.onLadder, 400), "on the ladder");
        Assert.True(game.StepUntil(() => Feet() > letGoAt, 900) && player.onLadder, $"climbed to {letGoAt} m (feet at {Feet()})");
        input.Release("W");
        float from = Feet();
        input.Press(KeyCode.Space);                 // jumping lets go of the ladder
        Assert.True(game.StepUntil(() => player.grounded, 300), "landed");
        game.Step(3);
        float damage = 100f - health.Health;
        Assert.True(damage >= leastDamage && damage <= mostDamage, $"fell {from - Feet():F2} m: {damage:F1} damage");
    }
}
