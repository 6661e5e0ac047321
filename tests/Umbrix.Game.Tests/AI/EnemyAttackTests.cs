/*
 * Places an enemy and a player in the enemy rooms at chosen distances and steps the game frame by
 * frame to see when a swing starts, lands and ends. Being in range is decided by the attack
 * collider's trigger, while damage comes from the attack clip, a direct AttackPlayer call or the
 * hand's hit trigger. The trigger needs frames to notice a moved player, so the tests step after
 * each placement before they rely on it.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The enemy's attack: it stands and swings while the player is in range, finishes a swing the player ducks out of, and a hit lands only while the player is in range.</summary>
public class EnemyAttackTests
{
    /// <summary>
    /// The enemy at z 30 faces along +z and the player stands 0.9 ahead, turned towards it. The
    /// caller owns the returned rooms and disposes them.
    /// </summary>
    static EnemyRooms FacingPlayer(out Vector3 enemyFeet)
    {
        var rooms = new EnemyRooms();
        enemyFeet = new Vector3(0f, 0f, 30f);
        rooms.PlaceEnemy(enemyFeet, 0f);
        rooms.PlacePlayer(new Vector3(0f, 0f, 30.9f), 180f);
        return rooms;
    }

    [Fact]
    public void A_player_in_range_is_struck_by_the_clip_while_the_enemy_stands()
    {
        using var rooms = FacingPlayer(out var at);
        var game = rooms.game;
        Assert.True(game.StepUntil(() => rooms.brain.AttackCollider!.PlayerInTrigger, 30));
        game.Step(2);
        Assert.Equal(ZombieBrain.AttackState, rooms.AnimatorBool());
        Assert.True(rooms.brain.Agent!.isStopped);
        Assert.True(game.StepUntil(() => rooms.health.Health < 100f, 120), "the swing landed");
        // Stepping stops at the first loss of health, so this is the damage of a single hit.
        float hit = 100f - rooms.health.Health;
        Assert.InRange(hit, rooms.brain.AttackDamage.X, rooms.brain.AttackDamage.Y);
        Assert.Contains(game.Log.Entries, e => e.Message == "Damage");
        Assert.True(Vector3.Distance(at, rooms.EnemyFeet) < 0.3f, $"stood its ground (at {rooms.EnemyFeet})");
    }

    [Fact]
    public void Leaving_the_range_during_a_swing_keeps_the_enemy_stopped_until_the_swing_ends()
    {
        using var rooms = FacingPlayer(out _);
        var game = rooms.game;
        Assert.True(game.StepUntil(() => rooms.animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"), 60), "began a swing");
        game.Step(5);
        // Four units from the enemy, well beyond its reach.
        rooms.PlacePlayer(new Vector3(0f, 0f, 34f), 180f);   // stepped back, in plain view
        game.Step(3);
        Assert.False(rooms.brain.AttackCollider!.PlayerInTrigger);
        var held = rooms.EnemyFeet;
        int framesInSwing = 0;
        while (rooms.animator.GetCurrentAnimatorStateInfo(0).IsName("Attack") && framesInSwing < 200)
        {
            Assert.True(Vector3.Distance(held, rooms.EnemyFeet) < 0.02f, $"moved during the swing to {rooms.EnemyFeet}");
            // The animator's bool has already changed to running while the attack state is still
            // playing, so the bool alone does not tell whether the enemy may move.
            Assert.Equal(ZombieBrain.RunState, rooms.AnimatorBool());
            game.Step();
            framesInSwing++;
        }
        // The lower bound proves the loop checked at least one frame of the swing; the upper one
        // proves the swing ended by itself and not at the limit of 200.
        Assert.InRange(framesInSwing, 1, 199);
        game.StepSeconds(0.5f);
        Assert.True(rooms.EnemyFeet.Z > held.Z + 0.3f, "ran at the player once the swing was over");
    }

    [Fact]
    public void A_late_hit_deals_nothing_but_is_still_logged()
    {
        using var rooms = FacingPlayer(out _);
        rooms.PlacePlayer(new Vector3(0f, 0f, 33f), 180f);
        rooms.game.Step(2);
        rooms.game.Log.Clear();
        // Called directly, as if the hit came after the player had gone. The log was cleared just
        // before, so the entry found below is from this call.
        rooms.brain.AttackPlayer();
        Assert.Equal(100f, rooms.health.Health);
        Assert.Contains(rooms.game.Log.Entries, e => e.Message == "Damage");
    }

    [Fact]
    public void Passing_through_the_hit_trigger_outside_the_range_deals_nothing_but_is_logged()
    {
        using var rooms = new EnemyRooms();
        var game = rooms.game;
        // With brain and animator off, the enemy stays put and its hand keeps one pose on the
        // player's path.
        rooms.brain.enabled = false;
        rooms.animator.enabled = false;
        rooms.brain.GetComponent<CapsuleCollider>()!.enabled = false;   // so the player can walk through the hanging hand
        var range = rooms.brain.AttackCollider!.GetComponent<SphereCollider>()!;
        // Shrinks the range to almost nothing, so the player can touch the hand without counting
        // as in range.
        range.radius = 0.01f;
        rooms.PlaceEnemy(new Vector3(0f, 0f, 30f), 0f);
        rooms.PlacePlayer(new Vector3(-2f, 0f, 30f), 90f);
        game.Step(3);
        game.Log.Clear();
        Assert.True(rooms.GoTo(2f, 30f), "walked through the enemy's hand");
        game.Step(3);
        Assert.Equal(100f, rooms.health.Health);
        Assert.Single(game.Log.Entries, e => e.Message == "Damage");

        // The same walk inside the range hurts.
        range.radius = 0.6f;
        Assert.True(rooms.GoTo(-2f, 30f), "walked back through the hand");
        game.Step(3);
        Assert.True(rooms.health.Health < 100f);
    }
}
