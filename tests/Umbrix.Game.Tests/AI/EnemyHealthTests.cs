/*
 * Damages enemies through their health component and follows what death changes in the brain,
 * animator, agent, colliders, ragdoll and dropped key. A hit lowers the health at once, but death
 * is carried out in the component's next step, so the tests step the game between the hit and the
 * checks. Two tests measure how far the player is displaced by body parts, one builds a minimal
 * scene for the other brain type, and the last checks the saved list of state texts.
 */
using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The enemy's health: hits, death at exactly 0, the ragdoll, the dropped key, and a corpse that never pushes the player.</summary>
public class EnemyHealthTests
{
    [Fact]
    public void A_hit_to_exactly_zero_kills_at_the_next_step_and_later_hits_change_nothing()
    {
        using var rooms = new EnemyRooms();
        var game = rooms.game;
        var health = rooms.enemyHealth;
        var key = game.Find("EnemyWing/Enemy/DroppedKey")!;
        Assert.False(key.activeSelf);
        // While the enemy lives, the ragdoll bodies are kinematic and their colliders are off;
        // death reverses both, as checked further down.
        Assert.All(health.RagdollBodies, b => Assert.True(b.isKinematic && !b.GetComponent<Collider>()!.enabled));
        Assert.Equal(7, health.RagdollBodies.Count);

        // A weapon's hit on a limb goes up to the health component.
        var arm = game.Find("EnemyWing/Enemy/Hips/Waist/Spine/ArmL")!;
        // The log is static, so it is cleared to count only the impacts of this test.
        AudioLog.Clear();
        arm.SendMessageUpwards("ApplyDamage", 60);
        Assert.Equal(40, health.Health);
        Assert.True(health.damageTaken);
        Assert.Equal(1, AudioLog.Count("Impact"));
        // From 100, the hits of 60 and 40 reach exactly 0, the edge case where a test for less
        // than zero would leave the enemy alive.
        health.ApplyDamage(40);
        Assert.Equal(0, health.Health);
        Assert.False(health.IsDead, "not before the health component's next step");
        Assert.False(rooms.brain.IsDead);

        game.Step();
        Assert.True(health.IsDead);
        Assert.True(rooms.brain.IsDead);
        Assert.False(rooms.animator.enabled);
        Assert.True(rooms.brain.Agent!.isStopped);
        Assert.True(key.activeSelf);
        Assert.False(rooms.brain.GetComponent<CapsuleCollider>()!.enabled);
        foreach (var b in health.RagdollBodies)
        {
            Assert.False(b.isKinematic, b.name);
            Assert.False(b.GetComponent<Collider>()!.isTrigger, b.name);
            Assert.True(b.GetComponent<Collider>()!.enabled, b.name);
        }

        // A hit on the dead is ignored: the health stays at 0 instead of going to -25.
        health.ApplyDamage(25);
        game.Step();
        Assert.Equal(0, health.Health);
        Assert.Equal(2, AudioLog.Count("Impact"));   // no sound for a hit on the dead
        Assert.True(health.IsDead);
    }

    [Fact]
    public void A_dead_enemy_falls_limp_in_one_piece_and_never_pushes_the_player()
    {
        using var rooms = new EnemyRooms();
        var game = rooms.game;
        rooms.PlaceEnemy(new Vector3(0f, 0f, 30f), 0f);
        // The player stands where the body will fall, face to face with it.
        rooms.PlacePlayer(new Vector3(0f, 0f, 30.8f), 180f);
        game.Step(5);
        // Head and spine are looked up while the enemy stands, to have a standing height to
        // compare with and to check later that the joints hold.
        var head = game.Find("EnemyWing/Enemy/Hips/Waist/Spine/Head")!.transform;
        var spine = head.parent!;
        float headHeight = head.position.Y;
        var playerAt = rooms.player.transform.position;

        rooms.enemyHealth.ApplyDamage(1000);
        game.StepSeconds(3f);
        Assert.True(head.position.Y < headHeight - 0.6f, $"the head fell from {headHeight} to {head.position.Y}");
        Assert.True(Vector3.Distance(head.position, spine.position) < 1f, "the head stays on the body");
        Assert.True(Vector3.Distance(playerAt, rooms.player.transform.position) < 0.05f, $"the player was pushed to {rooms.player.transform.position}");

        // And the player walks over the body as if it were not there.
        Assert.True(rooms.GoTo(0f, 28.5f), $"walked through the body, at {rooms.PlayerFeet}");
    }

    [Fact]
    public void Alive_ragdoll_parts_never_push_the_player_either()
    {
        using var rooms = new EnemyRooms();
        var game = rooms.game;
        rooms.brain.enabled = false;
        rooms.PlaceEnemy(new Vector3(0f, 0f, 30f), 0f);
        // The main collider is switched off so that only the moving body parts could push the
        // player.
        rooms.brain.GetComponent<CapsuleCollider>()!.enabled = false;
        rooms.PlacePlayer(new Vector3(0f, 0f, 30f), 0f);     // standing right inside the swinging body
        var at = rooms.player.transform.position;
        rooms.animator.Play("Attack");
        game.StepSeconds(2f);
        Assert.True(Vector3.Distance(at, rooms.player.transform.position) < 0.05f);
    }

    [Fact]
    public void An_enemy_with_the_first_brain_dies_the_same_way()
    {
        using var data = new TempDataFolder();
        // The smallest scene that can show this death: a floor, a player, and an enemy with 10
        // health whose ragdoll is the single body Hips.
        var game = GameHarness.FromText("""
            objects:
              - name: Floor
                position: [0, -0.5, 0]
                scale: [20, 1, 20]
                components: {BoxCollider: {}}
              - name: Player
                tag: Player
                position: [0, 1, -5]
              - name: Enemy
                position: [0, 1, 0]
                components:
                  NavMeshAgent: {baseOffset: 1}
                  ZombieAI1: {}
                  NPCHealth: {Hips: {ref: ./Hips}, Health: 10}
                children:
                  - name: Hips
                    components:
                      Rigidbody: {isKinematic: true}
                      BoxCollider: {size: [0.4, 0.4, 0.4], isTrigger: true}
            """);
        game.Step(2);
        var brain = game.Get<ZombieAI1>("Enemy");
        // The brain has found the health component on its own object; the scene text does not link
        // the two.
        Assert.Same(brain.npcHealth, game.Get<NPCHealth>("Enemy"));
        game.Get<NPCHealth>("Enemy").ApplyDamage(10);
        game.Step();
        Assert.True(brain.IsDead);
        Assert.False(game.Get<Rigidbody>("Enemy/Hips").isKinematic);
    }

    [Fact]
    public void The_state_list_has_sixteen_texts_in_order()
    {
        using var rooms = new EnemyRooms();
        // Brain and agent are stopped and no frame is stepped afterwards, so the values set here
        // are still the ones read.
        rooms.brain.enabled = false;
        rooms.brain.Agent!.isStopped = true;
        rooms.PlaceEnemy(new Vector3(1.5f, 0f, 30f), 90f);
        rooms.brain.path = 2;                    // the enemy has begun its route: a pause at the next waypoint is pending
        rooms.brain.isAttracted = true;
        // The two points fill entries 9 to 14 of the list, counted from 0, and their components
        // all differ within each point so that a swapped axis is noticed.
        rooms.brain.GoZombiePatrolPoint(new Vector3(1f, 2f, 3f), new Vector3(-4.5f, 1f, 28.25f));
        rooms.enemyHealth.ApplyDamage(35);
        var data = rooms.brain.GetZombieData();
        var p = rooms.Enemy.localPosition;
        // Formats with the current culture, to match how the list writes its numbers.
        string F(float v) => v.ToString(CultureInfo.CurrentCulture);
        // The order is part of what is tested: position at 1 to 3, health 100 - 35 = 65 at 4, the
        // path number at 6 and the yaw last.
        Assert.Equal(
            ["False", F(p.X), F(p.Y), F(p.Z), "65", "True", "2", "True", "False", "1", "2", "3", "-4.5", "1", "28.25", F(rooms.Enemy.localEulerAngles.Y)],
            data);
        Assert.Equal(16, data.Count);
        Assert.Equal(90f, rooms.Enemy.localEulerAngles.Y, 1);
    }
}
