namespace Umbrix.Engine;

/// <summary>How a curve moves from one key to the next.</summary>
public enum Interpolation
{
    /// <summary>A straight line between keys.</summary>
    Linear = 0,
    /// <summary>Holds each key's value until the next key (switches, flicker).</summary>
    Step = 1,
    /// <summary>Eases in and out of each key.</summary>
    Smooth = 2,
}

/// <summary>A value at a time.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;

    public Keyframe(float time, float value) { this.time = time; this.value = value; }
}

/// <summary>
/// Keys of one value over time, sampled between keys by its interpolation and held flat before
/// the first key and after the last. Keys are kept sorted by time.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public List<Keyframe> keys = [];
    public Interpolation interpolation = Interpolation.Linear;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) : this(Interpolation.Linear, keys) { }

    public AnimationCurve(Interpolation interpolation, params Keyframe[] keys)
    {
        this.interpolation = interpolation;
        foreach (var k in keys) AddKey(k.time, k.value);
    }

    public int length => keys.Count;

    /// <summary>Adds a key (replacing one at the same time); returns its index.</summary>
    public int AddKey(float time, float value)
    {
        int i = 0;
        while (i < keys.Count && keys[i].time < time) i++;
        if (i < keys.Count && keys[i].time == time) keys[i] = new Keyframe(time, value);
        else keys.Insert(i, new Keyframe(time, value));
        return i;
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Count == 0 ? 0f : keys[^1].time;

    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Count;
        if (n == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        // Binary search for the span [lo, lo+1] that holds the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        if (interpolation == Interpolation.Step) return a.value;
        float span = b.time - a.time;
        float u = span > 0f ? (time - a.time) / span : 1f;
        if (interpolation == Interpolation.Smooth) u = u * u * (3f - 2f * u);
        return a.value + (b.value - a.value) * u;
    }
}
