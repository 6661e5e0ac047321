/*
 * Loads the enemy rooms with three non-finite overrides put into the scene text, and checks that
 * each is reported, that the fields end up finite and that the enemy still covers ground.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>An enemy placed with numbers that are not numbers: the level says where, and the enemy still walks its route.</summary>
public class EnemyBadDataTests
{
    [Fact]
    public void Numbers_that_are_not_numbers_are_reported_and_the_enemy_walks_on()
    {
        using var data = new TempDataFolder();
        // The inserted text must keep the scene's indentation and end in a line break, which the
        // blank last line supplies. If the searched line were missing, nothing would be replaced
        // and the error count below would fail.
        string text = File.ReadAllText(Path.Combine(Application.contentPath, "Scenes", "EnemyRooms.yaml"))
            .Replace("  - prefab: Enemies/EnemyWing\n", """
                  - prefab: Enemies/EnemyWing
                    overrides:
                      Enemy: {components: {ZombieAI: {seeDistance: .nan, walkSpeed: .inf, zombieFOVAngle: -.inf}}}

                """, StringComparison.Ordinal);
        // Errors are expected here, so the harness is told to let the load go on.
        var game = GameHarness.FromText(text, "EnemyRooms", allowErrors: true);
        Assert.Equal(3, game.Load.Errors.Count(e => e.Message.Contains("is not a finite number", StringComparison.Ordinal)));
        game.Step(5);
        var brain = game.FindObjectOfType<ZombieBrain>()!;
        Assert.True(float.IsFinite(brain.seeDistance) && float.IsFinite(brain.walkSpeed) && float.IsFinite(brain.zombieFOVAngle));
        var start = brain.transform.position;
        game.StepSeconds(8f);
        Assert.True(float.IsFinite(brain.transform.position.X));
        Assert.True(Vector3.Distance(start, brain.transform.position) > 2f, "it walked its route");
    }
}
