using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>What the enemy notices: its view, its closeness sense that a crouched player slips past, distance, walls, and the alertness of a hurt intelligent enemy.</summary>
public class EnemySenseTests
{
    /// <summary>The enemy in the bedroom at (0, 30) facing north; the brain held still so only its senses are asked.</summary>
    static EnemyRooms Frozen(float enemyYaw = 0f, float enemyZ = 30f)
    {
        var rooms = new EnemyRooms();
        rooms.brain.enabled = false;
        rooms.brain.Agent!.isStopped = true;
        rooms.PlaceEnemy(new Vector3(0f, 0f, enemyZ), enemyYaw);
        return rooms;
    }

    static void Crouch(EnemyRooms rooms)
    {
        rooms.input.Press("LeftControl");
        rooms.game.Step(20);
        Assert.Equal(1, rooms.player.state);
    }

    [Theory]
    // where the player stands (x, z), crouched, the enemy's sight distance, sensed
    [InlineData(0f, 28f, true, 20f, false)]    // crouched, 2 m behind: inside the closeness sense but unseen
    [InlineData(0f, 32f, true, 20f, true)]     // crouched, 2 m ahead: in view
    [InlineData(0f, 28f, false, 20f, true)]    // standing, 2 m behind: felt close by
    [InlineData(2.5f, 29f, false, 20f, true)]  // standing, beside and a little behind, still close
    [InlineData(0f, 35f, false, 20f, true)]    // standing, 5 m ahead: in view, beyond the closeness sense
    [InlineData(0f, 25.5f, false, 20f, false)] // standing, 4.5 m behind: neither seen nor close
    [InlineData(0f, 35f, false, 4f, false)]    // in view but beyond the sight distance
    [InlineData(0f, 31.5f, false, 1f, false)]  // close and in view, but beyond a very short sight distance
    public void Sight_and_closeness(float x, float z, bool crouched, float seeDistance, bool sensed)
    {
        using var rooms = Frozen();
        rooms.brain.seeDistance = seeDistance;
        rooms.PlacePlayer(new Vector3(x, 0f, z), 180f);
        if (crouched) Crouch(rooms);
        rooms.game.Step(2);
        Assert.Equal(sensed, rooms.brain.SensesPlayer());
    }

    [Theory]
    // the height of the ledge 2 m behind the enemy that the player stands on, felt close by
    [InlineData(0.8f, true)]    // a table's height: still on the enemy's floor
    [InlineData(2.2f, false)]   // a floor above, open to the enemy's room: the line is clear but it is another floor
    public void Closeness_is_felt_on_the_enemys_own_floor_only(float ledgeHeight, bool sensed)
    {
        using var rooms = Frozen();
        // The bedroom made two storeys tall, so a player fits on a gallery above it.
        GameObject.Find("Ceiling")!.transform.position = new Vector3(0f, 6.5f, 25f);
        var ledge = new GameObject("Ledge") { isStatic = true };
        ledge.transform.position = new Vector3(0f, ledgeHeight * 0.5f, 27.3f);
        ledge.AddComponent<BoxCollider>().size = new Vector3(2.6f, ledgeHeight, 2.6f);   // its edge at z 28.6
        Physics.SyncTransforms();
        rooms.PlacePlayer(new Vector3(0f, ledgeHeight, 28f), 0f);
        rooms.game.Step(20);
        Assert.True(rooms.player.transform.position.Y > ledgeHeight, "the player stands on the ledge");
        Assert.True(EnemySight.LineReachesPlayer(rooms.Enemy.position, rooms.player.transform.position, rooms.brain.SearchMask, rooms.player.gameObject));
        Assert.True(Physics.CheckSphere(rooms.Enemy.position, rooms.brain.closeRadius, rooms.brain.PlayerMask), "the closeness sphere reaches the player");
        Assert.Equal(sensed, rooms.brain.SensesPlayer());
    }

    [Theory]
    [InlineData(0f, 1.5f, true)]
    [InlineData(0f, -1.5f, true)]
    [InlineData(3.5f, 3.5f + 1.6f, false)]
    [InlineData(3.5f, 1.9f, false)]
    [InlineData(0f, float.NaN, false)]
    public void The_same_floor_test(float enemyFeet, float playerFeet, bool same)
        => Assert.Equal(same, EnemySight.OnSameFloor(enemyFeet, playerFeet));

    [Fact]
    public void A_wall_hides_the_player_however_close_and_in_view()
    {
        using var rooms = Frozen(enemyYaw: 180f, enemyZ: 25.6f);   // facing the hall wall
        rooms.PlacePlayer(new Vector3(0f, 0f, 23.4f), 0f);        // just behind it, 2.2 m away
        rooms.game.Step(2);
        Assert.False(rooms.brain.SensesPlayer());
        rooms.PlacePlayer(new Vector3(-5f, 0f, 23.4f), 0f);        // the same, seen through the open doorway
        rooms.PlaceEnemy(new Vector3(-5f, 0f, 25.6f), 180f);
        rooms.game.Step(2);
        Assert.True(rooms.brain.SensesPlayer());
    }

    [Fact]
    public void A_hurt_intelligent_enemy_senses_the_player_from_behind_until_its_next_search_ends()
    {
        using var rooms = Frozen();
        var brain = rooms.brain;
        brain.inteligence = 1;
        rooms.PlacePlayer(new Vector3(0f, 0f, 25.5f), 0f);        // 4.5 m behind it
        rooms.game.Step(2);
        brain.enabled = true;
        rooms.game.Step(30);
        Assert.False(brain.PlayerChased, "unhurt, it does not notice the player behind it");

        rooms.enemyHealth.SendMessage("ApplyDamage", 10);
        Assert.True(rooms.enemyHealth.damageTaken);
        rooms.game.Step(2);
        Assert.True(brain.isAttracted);
        Assert.True(brain.PlayerChased, "hurt, it turns on the player");

        // The player gets away into the hall behind the wall; the search ends and the alertness with it.
        rooms.PlacePlayer(new Vector3(0f, 0f, 17f), 0f);
        Assert.True(rooms.game.StepUntil(() => !brain.PlayerChased, 900), "the search ended");
        Assert.False(brain.isAttracted);
        Assert.False(rooms.enemyHealth.damageTaken);
        brain.enabled = false;
        brain.Agent!.isStopped = true;
        rooms.game.Step(2);
        rooms.PlaceEnemy(new Vector3(0f, 0f, 30f), 0f);
        rooms.PlacePlayer(new Vector3(0f, 0f, 25.5f), 0f);
        rooms.game.Step(2);
        Assert.False(brain.SensesPlayer());
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 110f, true)]      // straight ahead
    [InlineData(0f, -1f, 0f, 110f, false)]    // behind
    [InlineData(1f, 0f, 0f, 180f, true)]      // at a right angle, with a half-circle view
    [InlineData(1f, 0f, 0f, 179f, false)]
    [InlineData(0f, -1f, 0f, 400f, false)]    // a view wider than a circle still misses straight behind
    [InlineData(-1f, -0.01f, 0f, 359f, true)]
    public void The_view_test(float dx, float dz, float dy, float fov, bool inView)
        => Assert.Equal(inView, EnemySight.InView(Vector3.UnitZ, new Vector3(dx, dy, dz), fov));
}
