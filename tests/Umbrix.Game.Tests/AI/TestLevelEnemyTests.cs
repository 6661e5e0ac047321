using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The enemy's wing in the test level: it walks its route there, and its paths reach the level's main room through the doorway.</summary>
public class TestLevelEnemyTests
{
    [Fact]
    public void The_wing_enemy_walks_its_route_and_can_reach_the_main_room()
    {
        using var data = new TempDataFolder();
        var game = GameHarness.FromScene("TestLevel");
        game.Step(10);
        var brain = game.Get<ZombieBrain>("EnemyWing/Enemy");
        Assert.Equal(4, brain.Waypoints!.waypoints.Count);
        var start = brain.transform.position;
        game.StepSeconds(8f);
        Assert.True(Vector3.Distance(start, brain.transform.position) > 3f, "it walked");
        Assert.False(brain.PlayerChased, "the player at the south of the room is out of its sight");

        var path = new NavMeshPath();
        var player = game.FindObjectOfType<PlayerController>()!;
        Assert.True(NavMesh.CalculatePath(brain.transform.position - Vector3.UnitY, player.transform.position - new Vector3(0f, 1.05f, 0f), NavMesh.AllAreas, path));
        Assert.True(path.status == NavMeshPathStatus.PathComplete, $"the path ends at {path.corners[^1]}");
    }
}
