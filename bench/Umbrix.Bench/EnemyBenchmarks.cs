using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valdrane.Configuration;
using Umbrix.Engine;
using Umbrix.Game;

namespace Umbrix.Bench;

/// <summary>
/// The enemy's cost, headless, in the test level with four enemies in its north wing (the wing's own
/// Talbrin and the level's Dulvey, Mokesh and Vornak, all woken, on the same route): a whole frame while they walk the
/// route, the same frame with the enemies switched off (the baseline: what is left is theirs), a
/// frame while all four chase a player who keeps moving (a path search whenever the player has moved),
/// one enemy's senses alone, and one path request from the level's south end to the wing's far corner.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    string dataDir = "";
    GameHarness game = null!;
    readonly List<ZombieBrain> brains = [];
    PlayerController player = null!;
    readonly NavMeshPath path = new();
    int frame;

    static readonly Vector3 PlayerAway = new(0f, 1.05f, -9f);

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        DataPath.SetOverride(dataDir);
        PlayerPrefs.Reload();
        ConfigManager.ResetShared();
        game = GameHarness.FromScene("TestLevel");
        game.Step(5);
        // The wing's Talbrin and the level's other three characters, woken as if each had been chosen.
        string[] enemies = ["EnemyWing/Enemy", "LevelEnemies/Dulvey", "LevelEnemies/Mokesh", "LevelEnemies/Vornak"];
        for (int i = 0; i < enemies.Length; i++)
        {
            var go = game.Find(enemies[i])!;
            go.SetActive(true);
            brains.Add(go.GetComponent<ZombieBrain>()!);
        }
        foreach (var b in brains) b.AttackDamage = Vector2.Zero;   // the chase must not end the level
        player = game.FindObjectOfType<PlayerController>()!;
        game.Step(240);   // routes under way, clips running
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Reset();
        DataPath.SetOverride(null);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    void Enemies(bool on)
    {
        for (int i = 0; i < brains.Count; i++)
            if (brains[i].gameObject.activeSelf != on) brains[i].gameObject.SetActive(on);
    }

    [Benchmark(Baseline = true, Description = "test level frame, no enemies")]
    public void FrameWithout()
    {
        Enemies(false);
        player.transform.position = PlayerAway;
        game.Step();
    }

    [Benchmark(Description = "test level frame, four enemies walking their route")]
    public void FrameWalking()
    {
        Enemies(true);
        player.transform.position = PlayerAway;
        game.Step();
    }

    [Benchmark(Description = "test level frame, four enemies chasing a moving player")]
    public void FrameChasing()
    {
        Enemies(true);
        // The player runs a circle in the wing's hall, in plain view.
        float a = ++frame * 0.05f;
        player.transform.position = new Vector3(-4.5f + 3f * MathF.Cos(a), 1.05f, 20.5f + 2.5f * MathF.Sin(a));
        game.Step();
    }

    [Benchmark(Description = "one enemy's senses (line cast, view, closeness)")]
    public bool Senses() => brains[0].SensesPlayer();

    [Benchmark(Description = "path from the level's south end to the wing's far corner")]
    public int PathAcross()
    {
        NavMesh.CalculatePath(new Vector3(8f, 0f, -10f), new Vector3(-10.5f, 0f, 35.5f), NavMesh.AllAreas, path);
        return (int)path.length;
    }
}
