using BenchmarkDotNet.Attributes;
using Valdrane.Configuration;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// One headless frame of the player's test room while the player walks in a circle: the player's
/// components, the physics (capsule moves, trigger checks, loose crates), the game manager and the HUD.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    string dataDir = "";
    GameHarness game = null!;
    ScriptedInput input = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        DataPath.SetOverride(dataDir);
        PlayerPrefs.Reload();
        ConfigManager.ResetShared();
        game = GameHarness.FromScene("TestLevel");
        input = ScriptedInput.Install();
        input.Hold("W");
        Cursor.lockState = CursorLockMode.Locked;
        for (int i = 0; i < 240; i++) WalkFrame(); // bindings read, crates settled, clips running
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Reset();
        DataPath.SetOverride(null);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    void WalkFrame()
    {
        input.MoveMouse(20f, 0f);   // about two degrees a frame: a circle of a few metres
        game.Step();
    }

    [Benchmark(Description = "test room frame, player walking")]
    public void Frame() => WalkFrame();
}
