
namespace Umbrix.Engine.Tests;

/// <summary>Receives animation events and records them with the game time they arrived at.</summary>
public sealed class EventRecorder : MonoBehaviour
{
    public readonly List<(string name, float time, object? arg)> calls = [];
    public void Hit() => calls.Add(("Hit", Time.time, null));
    public void Say(string text) => calls.Add(("Say", Time.time, text));
    public void Mark() => calls.Add(("Mark", Time.time, null));
    public int Count(string name) => calls.Count(c => c.name == name);
}

/// <summary>Stands in for a light: a float, a flag and a colour that clips animate by name.</summary>
public sealed class TestLamp : Behaviour
{
    public float intensity = 1f;
    public Color color = Color.white;
}

/// <summary>Stands in for a material with named colours.</summary>
public sealed class TestMaterial
{
    public readonly Dictionary<string, Color> colors = [];
    public void SetColor(string name, Color c) => colors[name] = c;
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.black;
}

public sealed class TestRenderer : Component
{
    public TestMaterial material { get; } = new();
}
