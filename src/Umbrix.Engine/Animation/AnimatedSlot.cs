using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// One animated value of one object (a transform vector, a flag, a float, a colour) with up to
/// four channels. Each frame the playing clips add their samples with their weights; the slot
/// then writes the weighted mean, keeping the current value of channels no clip touched.
/// </summary>
internal abstract class AnimatedSlot
{
    readonly float[] acc = new float[4];
    readonly float[] wsum = new float[4];
    bool touched;

    public void Add(int channel, float value, float weight)
    {
        acc[channel] += value * weight;
        wsum[channel] += weight;
        touched = true;
    }

    public void Flush()
    {
        if (!touched) return;
        try { Write(); }
        catch (Exception e) { Debug.LogException(e); }
        for (int i = 0; i < 4; i++) { acc[i] = 0f; wsum[i] = 0f; }
        touched = false;
    }

    protected float Value(int channel, float current) => wsum[channel] > 0f ? acc[channel] / wsum[channel] : current;

    protected abstract void Write();
}

internal sealed class PositionSlot(Transform t) : AnimatedSlot
{
    protected override void Write()
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(Value(0, p.X), Value(1, p.Y), Value(2, p.Z));
    }
}

internal sealed class ScaleSlot(Transform t) : AnimatedSlot
{
    protected override void Write()
    {
        var s = t.localScale;
        t.localScale = new Vector3(Value(0, s.X), Value(1, s.Y), Value(2, s.Z));
    }
}

/// <summary>
/// Euler rotation. Reading Euler angles back from a rotation can give another triple for the same
/// rotation (x 180, z 180…), so channels no clip animates keep the angles last written unless
/// something else has turned the object since.
/// </summary>
internal sealed class EulerSlot(Transform t) : AnimatedSlot
{
    Vector3 lastEuler;
    Quaternion lastRotation;
    bool written;

    protected override void Write()
    {
        var current = t.localRotation;
        var e = written && current == lastRotation ? lastEuler : Rotation.ToEuler(current);
        var n = new Vector3(Value(0, e.X), Value(1, e.Y), Value(2, e.Z));
        t.localRotation = Quaternion.Euler(n.X, n.Y, n.Z);
        lastEuler = n;
        lastRotation = t.localRotation;
        written = true;
    }
}

internal sealed class ActiveSlot(GameObject go) : AnimatedSlot
{
    protected override void Write()
    {
        bool on = Value(0, go.activeSelf ? 1f : 0f) > 0.5f;
        if (on != go.activeSelf) go.SetActive(on);
    }
}

internal sealed class FloatSlot(object target, Func<object, float> get, Action<object, float> set) : AnimatedSlot
{
    public object Target => target;
    public float Current => get(target);

    protected override void Write() => set(target, Value(0, get(target)));
}

internal sealed class ColorSlot(object target, Func<object, Color> get, Action<object, Color> set) : AnimatedSlot
{
    protected override void Write()
    {
        var c = get(target);
        set(target, new Color(Value(0, c.r), Value(1, c.g), Value(2, c.b), Value(3, c.a)));
    }
}

/// <summary>A named colour of a renderer's material, through its GetColor/SetColor.</summary>
internal sealed class MaterialColorSlot(object renderer, MaterialAccess access, string colorName) : AnimatedSlot
{
    protected override void Write()
    {
        var mat = access.material(renderer);
        if (mat == null) return;
        var c = access.getColor != null ? access.getColor(mat, colorName) : Color.white;
        access.setColor!(mat, colorName, new Color(Value(0, c.r), Value(1, c.g), Value(2, c.b), Value(3, c.a)));
    }
}

/// <summary>A named float of a renderer's material, through its GetFloat/SetFloat.</summary>
internal sealed class MaterialFloatSlot(object renderer, MaterialAccess access, string floatName) : AnimatedSlot
{
    protected override void Write()
    {
        var mat = access.material(renderer);
        if (mat == null) return;
        float cur = access.getFloat != null ? access.getFloat(mat, floatName) : 0f;
        access.setFloat!(mat, floatName, Value(0, cur));
    }
}
