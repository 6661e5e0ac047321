/*
 * Times SceneManager turning scene text into objects. Setup registers the BenchCrate prefab and
 * builds the text once, so neither is part of the measured time; Load then resets the runtime and
 * parses the same string on each call. The 800 props plus 100 crates, each bringing its Lid, make
 * the 1,000 objects.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Umbrix.Engine;

namespace Umbrix.Bench;

public sealed class BenchProp : MonoBehaviour
{
    public float weight;
    public string label = "";
    public GameObject? partner;
    public List<float> values = [];
}

/// <summary>Loading a level-sized scene file: 1,000 objects (100 of them prefab copies with overrides) with bound fields and references.</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    string level = "";

    [GlobalSetup]
    public void Setup()
    {
        Prefabs.Register("BenchCrate", """
            name: Crate
            components:
              BenchProp: {weight: 2, label: crate, partner: {ref: Crate/Lid}}
            children:
              - name: Lid
                components:
                  BenchProp: {weight: 0.5}
            """);
        var sb = new StringBuilder("objects:\n");
        // Partners form a ring: Prop0 names Prop1, which comes later in the text, and Prop799
        // wraps back to Prop0.
        for (int i = 0; i < 800; i++)
            sb.Append($"  - name: Prop{i}\n    position: [{i}, 0, 1]\n    rotation: [0, {i % 360}, 0]\n    components:\n      BenchProp: {{weight: {i}, label: prop{i}, partner: Prop{(i + 1) % 800}, values: [1, 2, 3]}}\n");
        for (int i = 0; i < 100; i++)
            sb.Append($"  - prefab: BenchCrate\n    name: Crate{i}\n    position: [0, {i}, 0]\n    overrides:\n      Lid: {{components: {{BenchProp: {{weight: {i}}}}}}}\n");
        level = sb.ToString();
    }

    [Benchmark(Description = "load a 1,000-object scene from text")]
    public int Load()
    {
        Runtime.Reset();
        var result = SceneManager.LoadSceneFromText(level, "Bench");
        // Returned so that the load's result counts as used.
        return result.Roots.Count;
    }
}
