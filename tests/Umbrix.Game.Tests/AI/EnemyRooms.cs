using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The enemy's rooms as the game loads them (the real player, its key bindings and the enemy prefab),
/// run headless with scripted input, the real physics and the real walkable area. Helpers put the
/// player somewhere, turn it, and read what the enemy is doing.
/// </summary>
sealed class EnemyRooms : IDisposable
{
    public readonly TempDataFolder data = new();
    public readonly GameHarness game;
    public readonly ScriptedInput input;
    public PlayerController player = null!;
    public HealthManager health = null!;
    public MouseLook look = null!;
    public ZombieBrain brain = null!;
    public NPCHealth enemyHealth = null!;
    public Animator animator = null!;

    /// <param name="seed">The enemy's chances (its pauses, a random route) are drawn from this, so a run repeats.</param>
    public EnemyRooms(int seed = 1, string scene = "EnemyRooms")
    {
        game = GameHarness.FromScene(scene);
        Umbrix.Engine.Random.InitState(seed);
        input = ScriptedInput.Install();
        Cursor.lockState = CursorLockMode.Locked;
        game.Step(10);
        Rebind();
    }

    /// <summary>Finds the player and the enemy again (after the level has restarted).</summary>
    public void Rebind()
    {
        player = game.FindObjectOfType<PlayerController>()!;
        health = player.GetComponent<HealthManager>()!;
        look = player.GetComponentInChildren<MouseLook>()!;
        brain = game.FindObjectOfType<ZombieBrain>()!;
        enemyHealth = brain.GetComponent<NPCHealth>()!;
        animator = brain.GetComponent<Animator>()!;
    }

    public Transform Enemy => brain.transform;
    public Vector3 PlayerFeet => player.transform.position - new Vector3(0f, 1f, 0f);
    public Vector3 EnemyFeet => brain.transform.position - new Vector3(0f, 1f, 0f);

    /// <summary>Puts the player's feet at a point, facing a yaw (0 = +Z).</summary>
    public void PlacePlayer(Vector3 feet, float yaw)
    {
        player.transform.position = feet + new Vector3(0f, 1.05f, 0f);
        Face(yaw);
        Physics.SyncTransforms();
    }

    /// <summary>Turns the player to a world yaw (the look keeps its own angle, so set that).</summary>
    public void Face(float yaw) => look.rotationX = yaw - StartYaw;

    public float StartYaw { get; set; }

    /// <summary>Puts the enemy on the floor at a point, facing a yaw, with no path.</summary>
    public void PlaceEnemy(Vector3 feet, float yaw)
    {
        var agent = brain.Agent!;
        agent.Warp(feet);
        brain.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        Physics.SyncTransforms();
    }

    /// <summary>
    /// Walks (or runs, holding the run key) the player's feet to a point on the floor with the forward
    /// key, turning the look towards it every frame; false when it did not get there in time.
    /// </summary>
    public bool GoTo(float x, float z, bool run = false, float within = 0.3f, int maxFrames = 600)
    {
        input.Hold("W");
        if (run) input.Hold("LeftShift");
        bool ok = game.StepUntil(() =>
        {
            var d = new Vector3(x, 0f, z) - PlayerFeet;
            d.Y = 0f;
            if (d.Length() <= within) return true;
            Face(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
            return false;
        }, maxFrames);
        input.Release("W").Release("LeftShift");
        return ok;
    }

    /// <summary>Which of the four animator bools is set ("" when none).</summary>
    public string AnimatorBool()
    {
        foreach (var b in new[] { ZombieBrain.PatrolState, ZombieBrain.RunState, ZombieBrain.WalkState, ZombieBrain.AttackState })
            if (animator.GetBool(b)) return b;
        return "";
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }
}
