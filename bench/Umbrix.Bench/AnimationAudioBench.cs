using System.Numerics;
using BenchmarkDotNet.Attributes;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// The animation and sound systems' cost in one frame of a busy level: 200 clip players (a
/// swinging door and a flickering lamp value each), 40 enemy animators cross-fading between
/// states, and 64 sounds placed around a moving listener (silent device, so only the engine's
/// work is measured). Allocations per frame must be 0.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class AnimationAudioFrameBench
{
    AudioListener ears = null!;
    Animator[] animators = [];
    int frame;

    /// <summary>A light-like component the lamp clips drive by name.</summary>
    public sealed class BenchLamp : Behaviour { public float intensity = 1f; }

    [GlobalSetup]
    public void Setup()
    {
        AudioSystem.UseDevice = false;
        Runtime.Reset();
        var swing = ClipBuilder.Create("Swing").Loop().Smooth()
            .Euler("Hinge", 0f, Vector3.Zero).Euler("Hinge", 1f, new Vector3(0, 90, 0)).Euler("Hinge", 2f, Vector3.Zero)
            .Float("", "BenchLamp", "intensity", 0f, 1f).Float("", "BenchLamp", "intensity", 0.5f, 0.2f).Float("", "BenchLamp", "intensity", 2f, 1f)
            .Event(1f, "Nothing")
            .Build();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Door" + i);
            go.AddComponent<BenchLamp>();
            new GameObject("Hinge").transform.SetParent(go.transform, false);
            var a = go.AddComponent<Animation>();
            a.clip = swing;
            a.Play();
            go.AddComponent<Sink>();
        }
        var walk = ClipBuilder.Create("Walk").Loop().Position("", 0f, Vector3.Zero).Position("", 1f, Vector3.One).Build();
        var run = ClipBuilder.Create("Run").Loop().Position("", 0f, Vector3.One).Position("", 0.5f, Vector3.Zero).Build();
        animators = new Animator[40];
        for (int i = 0; i < animators.Length; i++)
        {
            var c = new AnimatorController("Enemy").AddBool("isRunning").AddState("Walk", walk).AddState("Run", run)
                .AddTransition("Walk", "Run", 0.2f, "isRunning").AddTransition("Run", "Walk", 0.2f, "!isRunning");
            var go = new GameObject("Enemy" + i);
            animators[i] = go.AddComponent<Animator>();
            animators[i].runtimeAnimatorController = c;
        }
        ears = new GameObject("Camera").AddComponent<AudioListener>();
        var hum = AudioClip.Create("Hum", 22050, 1, 22050);
        for (int i = 0; i < 64; i++)
        {
            var go = new GameObject("Speaker" + i);
            go.transform.position = new Vector3(i % 8 * 3, 0, i / 8 * 3);
            var s = go.AddComponent<AudioSource>();
            s.clip = hum;
            s.loop = true;
            s.spatialBlend = 1f;
            s.Play();
        }
        for (int i = 0; i < 120; i++) Runtime.Frame(1f / 60f);
    }

    /// <summary>Answers the clip event, as a level script would.</summary>
    public sealed class Sink : Behaviour { public void Nothing() { } }

    [Benchmark]
    public void Frame()
    {
        frame++;
        if (frame % 30 == 0)
            for (int i = 0; i < animators.Length; i++) animators[i].SetBool("isRunning", (frame / 30 + i) % 2 == 0);
        ears.transform.position = new Vector3(MathF.Sin(frame * 0.01f) * 10f, 1.6f, 5f);
        Runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}

/// <summary>Building the whole sound library from its recipes (what the first level load pays).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5)]
public class SynthLibraryBench
{
    [Benchmark]
    public int BuildEveryClip()
    {
        int total = 0;
        foreach (var name in SynthClips.Names) total += SynthClips.Build(name).Length;
        return total;
    }
}
