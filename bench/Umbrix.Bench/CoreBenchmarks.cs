/*
 * Fills an emptied runtime with 1,000 spinners, then times a whole frame over them and a message
 * sent by name to one of them.
 */
using BenchmarkDotNet.Attributes;
using Umbrix.Engine;

namespace Umbrix.Bench;

public sealed class Spinner : MonoBehaviour
{
    public float angle;
    protected internal override void Update() => angle += Time.deltaTime;
    /// <summary>
    /// Reached only through the string "Ping" in the SendMessage benchmark, so a rename here must
    /// be made there too.
    /// </summary>
    public void Ping() => angle += 1f;
}

/// <summary>The runtime's own cost: a frame of 1,000 ticking objects, and a named message.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    GameObject target = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        for (int i = 0; i < 1000; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        target = GameObject.Find("spinner 500")!;
        // Keeps the one-time start work out of the measured frames.
        Runtime.Frame(1f / 60f); // Start everything once
    }

    [Benchmark(Description = "frame, 1,000 objects with Update")]
    public void Frame() => Runtime.Frame(1f / 60f);

    [Benchmark(Description = "SendMessage to one object")]
    public void SendMessage() => target.SendMessage("Ping");
}
