using System.Numerics;
using BenchmarkDotNet.Attributes;
using Umbrix.Engine;
using Umbrix.Game;

namespace Umbrix.Bench;

/// <summary>
/// The interaction ray's frame: one centre-screen ray through a room of 500 boxes, aiming at a
/// pick-up, with the prompts going to a HUD that only counts them. Steady state should allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class InteractionBenchmarks
{
    InteractManager ray = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Layers.Define(8, "Interact");
        var gm = BenchManager.Create();

        for (int i = 0; i < 500; i++)
        {
            var box = new GameObject("box " + i);
            box.transform.position = new Vector3((i % 25) * 2f - 25f, (i / 25) % 2 * 3f - 1.5f, (i / 50) * 2f + 4f);
            box.AddComponent<BoxCollider>();
        }
        var key = new GameObject("key") { layer = 8 };
        key.transform.position = new Vector3(0, 0, 2f);
        key.AddComponent<BoxCollider>();
        key.AddComponent<ItemID>();

        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var sm = cam.AddComponent<ScriptManager>();
        sm.GameManager = gm;
        ray = cam.AddComponent<InteractManager>();
        ray.InteractLayer = "Interact";
        for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f);
    }

    [Benchmark(Description = "frame with the interaction ray aiming at a pick-up (500 boxes)")]
    public void Frame() => Runtime.Frame(1f / 60f);
}
