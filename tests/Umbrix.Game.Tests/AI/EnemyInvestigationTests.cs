using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>An intelligent enemy that loses the player near a patrol point goes to look there, stands a while and walks its route again; the bed's sheets hide the crouched player from it.</summary>
public class EnemyInvestigationTests
{
    [Fact]
    public void Losing_the_player_under_the_bed_near_a_patrol_point_sends_an_intelligent_enemy_to_look_there()
    {
        using var rooms = new EnemyRooms();
        var game = rooms.game;
        var brain = rooms.brain;
        brain.inteligence = 1;
        rooms.PlaceEnemy(new Vector3(3f, 0f, 28f), 270f);
        rooms.PlacePlayer(new Vector3(-3f, 0f, 29f), 90f);
        Assert.True(game.StepUntil(() => brain.PlayerChased, 60), "saw the player");

        // The player crouches and is under the tall bed in the corner, behind its sheets.
        rooms.input.Press("LeftControl");
        game.Step(2);
        rooms.PlacePlayer(new Vector3(-7.2f, 0f, 34.2f), 90f);
        game.Step(20);
        Assert.Equal(1, rooms.player.state);
        Assert.False(brain.SensesPlayer(), "the sheets hide the player");

        Assert.True(game.StepUntil(() => game.Log.Entries.Any(e => e.Message == "Setting Destination to Patrol Point"), 600), "went to look at the patrol point");
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("Current distance: ", StringComparison.Ordinal) && e.Message.Contains(" Detect at: 6", StringComparison.Ordinal));
        var point = game.Find("EnemyWing/BedroomPoint")!.transform.position;
        Assert.Equal(point, brain.PatrolPointPosition);
        Assert.Equal(ZombieBrain.WalkState, rooms.AnimatorBool());
        Assert.Equal("Investigate", brain.OverlayState);

        Assert.True(game.StepUntil(() => rooms.AnimatorBool() == ZombieBrain.PatrolState, 600), "stood at the patrol point");
        var flat = new Vector3(point.X, 0f, point.Z);
        Assert.True(Vector3.Distance(flat, rooms.EnemyFeet) < 1f, $"at the patrol point {point}, not {rooms.EnemyFeet}");
        game.StepSeconds(brain.patrolPointTime - 0.5f);
        Assert.True(brain.Waiting);
        // Back on the route it may first finish the pause it owed its last waypoint.
        Assert.True(game.StepUntil(() => !brain.Waiting && rooms.AnimatorBool() == ZombieBrain.WalkState, 300), "walked its route again");
        Assert.Equal(Vector3.Zero, brain.PatrolPointPosition);
        Assert.False(brain.PlayerChased);
        Assert.Equal(100f, rooms.health.Health);
    }
}
