using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Writes clips in code, key by key:
/// <code>
/// var open = ClipBuilder.Create("DoorOpen")
///     .Euler("Hinge", 0f, Vector3.Zero).Euler("Hinge", 1.2f, new Vector3(0, 95, 0))
///     .Event(1.2f, "DoorOpened")
///     .Build();
/// </code>
/// Paths are relative to the animated object ("" is the object itself). Vector keys are linear
/// unless <see cref="Smooth"/> is set; flags step.
/// </summary>
public sealed class ClipBuilder
{
    readonly AnimationClip clip;
    Interpolation vectorInterpolation = Interpolation.Linear;

    ClipBuilder(string name) => clip = new AnimationClip(name);

    public static ClipBuilder Create(string name) => new(name);

    public ClipBuilder Wrap(WrapMode mode) { clip.wrapMode = mode; return this; }

    public ClipBuilder Loop() => Wrap(WrapMode.Loop);

    /// <summary>Fixes the length (otherwise the last key or event).</summary>
    public ClipBuilder Length(float seconds) { clip.length = seconds; return this; }

    /// <summary>Eases the position, rotation, scale and colour keys that follow.</summary>
    public ClipBuilder Smooth(bool on = true) { vectorInterpolation = on ? Interpolation.Smooth : Interpolation.Linear; return this; }

    AnimationCurve Curve(string path, string component, string property, Interpolation interpolation)
    {
        foreach (var t in clip.tracks)
            if (t.path == path && t.component == component && t.property == property) return t.curve;
        var c = new AnimationCurve { interpolation = interpolation };
        clip.SetCurve(path, component, property, c);
        return c;
    }

    ClipBuilder Vector(string path, string member, float time, Vector3 v)
    {
        Curve(path, "Transform", member + ".x", vectorInterpolation).AddKey(time, v.X);
        Curve(path, "Transform", member + ".y", vectorInterpolation).AddKey(time, v.Y);
        Curve(path, "Transform", member + ".z", vectorInterpolation).AddKey(time, v.Z);
        clip.version++;
        return this;
    }

    public ClipBuilder Position(string path, float time, Vector3 localPosition) => Vector(path, "localPosition", time, localPosition);
    public ClipBuilder Euler(string path, float time, Vector3 localEulerAngles) => Vector(path, "localEulerAngles", time, localEulerAngles);
    public ClipBuilder Scale(string path, float time, Vector3 localScale) => Vector(path, "localScale", time, localScale);

    /// <summary>A key of any float, int or bool member of a component ("Light", "intensity").</summary>
    public ClipBuilder Float(string path, string component, string property, float time, float value, Interpolation interpolation = Interpolation.Linear)
    {
        Curve(path, component, property, interpolation).AddKey(time, value);
        clip.version++;
        return this;
    }

    /// <summary>A flag key (held until the next key): a component's member or "enabled".</summary>
    public ClipBuilder Flag(string path, string component, string property, float time, bool on)
        => Float(path, component, property, time, on ? 1f : 0f, Interpolation.Step);

    public ClipBuilder Enabled(string path, string component, float time, bool on) => Flag(path, component, "enabled", time, on);

    /// <summary>The object's active flag at a time.</summary>
    public ClipBuilder Active(string path, float time, bool on) => Float(path, "GameObject", "active", time, on ? 1f : 0f, Interpolation.Step);

    public ClipBuilder LightIntensity(string path, float time, float intensity, Interpolation interpolation = Interpolation.Linear)
        => Float(path, "Light", "intensity", time, intensity, interpolation);

    public ClipBuilder LightEnabled(string path, float time, bool on) => Enabled(path, "Light", time, on);

    /// <summary>A key of a colour member of a component (a light's "color").</summary>
    public ClipBuilder Color(string path, string component, string member, float time, Color c)
    {
        Curve(path, component, member + ".r", vectorInterpolation).AddKey(time, c.r);
        Curve(path, component, member + ".g", vectorInterpolation).AddKey(time, c.g);
        Curve(path, component, member + ".b", vectorInterpolation).AddKey(time, c.b);
        Curve(path, component, member + ".a", vectorInterpolation).AddKey(time, c.a);
        clip.version++;
        return this;
    }

    /// <summary>A key of a named colour of the renderer's material ("_EmissionColor", "_Color").</summary>
    public ClipBuilder MaterialColor(string path, string colorName, float time, Color c, string rendererType = "Renderer")
        => Color(path, rendererType, "material." + colorName, time, c);

    /// <summary>A key of a named float of the renderer's material.</summary>
    public ClipBuilder MaterialFloat(string path, string floatName, float time, float value, string rendererType = "Renderer")
        => Float(path, rendererType, "material." + floatName, time, value);

    /// <summary>Calls <paramref name="functionName"/> on the animated object when playback passes <paramref name="time"/>.</summary>
    public ClipBuilder Event(float time, string functionName, string? stringParameter = null)
    {
        clip.AddEvent(time, functionName, stringParameter);
        return this;
    }

    public ClipBuilder Event(float time, string functionName, float floatParameter)
    {
        clip.AddEvent(new AnimationEvent(time, functionName) { floatParameter = floatParameter });
        return this;
    }

    public AnimationClip Build() => clip;

    /// <summary>Builds the clip and makes it an asset of its name (or of <paramref name="assetName"/>).</summary>
    public AnimationClip Register(string? assetName = null) => clip.Register(assetName);
}
