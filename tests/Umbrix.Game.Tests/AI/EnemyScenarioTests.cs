using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The enemy's rooms played through: the enemy walks its route, sees the player, chases through a
/// doorway, loses the player in the wardrobe, searches where it last saw them, and goes back to its
/// route; a player who stays in the open is beaten until the level restarts.
/// </summary>
public class EnemyScenarioTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_enemy_loses_a_player_who_hides_in_the_wardrobe_and_goes_back_to_its_route(int seed)
    {
        using var rooms = new EnemyRooms(seed);
        var game = rooms.game;
        var door = game.Find("EnemyWing/Wardrobe/WardrobeDoor/Hinge/Door")!;
        door.SendMessage("UseObject");          // the wardrobe and the door to the hall stand open
        game.Find("EnemyWing/HallDoor/Hinge/Door")!.SendMessage("UseObject");
        rooms.PlacePlayer(new Vector3(5.5f, 0f, 27f), 180f);

        // The route: it pauses at the first waypoint, then heads for the next one and sees the player.
        int startPath = rooms.brain.path;
        Assert.True(game.StepUntil(() => rooms.brain.PlayerChased, 900), $"saw the player (enemy at {rooms.EnemyFeet})");
        Assert.NotEqual(startPath, rooms.brain.path);
        Assert.Equal(ZombieBrain.RunState, rooms.AnimatorBool());
        Assert.Equal("Chase", rooms.brain.OverlayState);

        // Run out through the door into the hall, across it, back in through the open doorway and into the wardrobe.
        bool throughDoorway = false;
        game.BeforeFrame.Add(_ => throughDoorway |= rooms.brain.PlayerChased && rooms.EnemyFeet.Z < 24f);
        Assert.True(rooms.GoTo(4f, 22f, run: true), $"reached the hall at {rooms.PlayerFeet}");
        Assert.True(rooms.GoTo(0.5f, 18f, run: true), $"in the hall, at {rooms.PlayerFeet}");
        Assert.True(game.StepUntil(() => throughDoorway, 900), $"the enemy followed into the hall (at {rooms.EnemyFeet})");
        Assert.True(rooms.GoTo(-5f, 22f, run: true), $"crossed the hall, at {rooms.PlayerFeet}");
        Assert.True(rooms.GoTo(-5f, 25.6f, run: true), $"through the doorway, at {rooms.PlayerFeet}");
        Assert.True(rooms.GoTo(-4.2f, 27.5f, run: true), $"round the wardrobe door, at {rooms.PlayerFeet}");
        Assert.True(rooms.GoTo(-2.73f, 27.2f, run: true), $"before the wardrobe, at {rooms.PlayerFeet}");
        Assert.True(rooms.GoTo(-2.73f, 25.2f, within: 0.15f), $"inside the wardrobe, at {rooms.PlayerFeet}");
        rooms.Face(-28f);                        // at the open leaf beside the opening
        game.Step(3);
        rooms.input.Press("E");
        game.StepSeconds(1.5f);
        Assert.True(door.transform.parent!.localEulerAngles.Y is < 1f or > 359f, $"the wardrobe door is shut ({door.transform.parent.localEulerAngles})");

        // It searches where it last saw the player, stands there a while, then walks its route again.
        Assert.True(game.StepUntil(() => !rooms.brain.PlayerChased, 900), "gave up the search");
        Vector3 lastSeen = rooms.brain.LastSeenPosition;
        Assert.True(lastSeen.Z < 26f, $"last saw the player on the way in ({lastSeen})");
        Assert.True(Vector3.Distance(new Vector3(lastSeen.X, 0f, lastSeen.Z), rooms.EnemyFeet with { Y = 0f }) < 1.5f, "searched at the last seen position");
        Assert.True(rooms.brain.Waiting);
        Assert.Equal("Wait", rooms.brain.OverlayState);
        Assert.Equal(ZombieBrain.PatrolState, rooms.AnimatorBool());
        Assert.True(game.StepUntil(() => !rooms.brain.Waiting && rooms.AnimatorBool() == ZombieBrain.WalkState, 600), "walked its route again");
        Assert.Equal("Patrol", rooms.brain.OverlayState);
        game.StepSeconds(6f);
        Assert.False(rooms.brain.PlayerChased, "never found the player in the wardrobe");
        Assert.Equal(100f, rooms.health.Health);
    }

    [Fact]
    public void A_player_who_stays_in_the_open_is_hit_until_dead_and_the_level_restarts()
    {
        using var rooms = new EnemyRooms();
        var game = rooms.game;
        rooms.PlacePlayer(new Vector3(1f, 0f, 29f), 270f);
        var firstHealth = rooms.health;
        float lowest = 100f;
        game.BeforeFrame.Add(_ => { if (firstHealth) lowest = MathF.Min(lowest, firstHealth.Health); });
        Assert.True(game.StepUntil(() => rooms.brain.AttackCollider!.PlayerInTrigger, 1200), "the enemy came to the player");
        Assert.True(game.StepUntil(() => !firstHealth, 60 * 60), $"the player died (health {(firstHealth ? firstHealth.Health : 0)})");
        game.Step(2);

        rooms.Rebind();
        Assert.NotSame(firstHealth, rooms.health);
        Assert.Equal(100f, rooms.health.Health);
        Assert.Equal("EnemyRooms", SceneManager.GetActiveScene().name);
        Assert.True(lowest < 100f);
        Assert.Contains(game.Log.Entries, e => e.Message == "Damage");
    }
}
