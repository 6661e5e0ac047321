namespace Umbrix.Engine;

/// <summary>The last frames' times in a ring, for the overlay's graph.</summary>
public sealed class FrameTimeGraph
{
    readonly float[] ms;
    int next, count;

    public FrameTimeGraph(int frames = 120) => ms = new float[frames];

    public int Capacity => ms.Length;
    public int Count => count;

    public void Add(float milliseconds)
    {
        ms[next] = milliseconds;
        next = (next + 1) % ms.Length;
        if (count < ms.Length) count++;
    }

    /// <summary>The i-th oldest time kept (0 = the oldest).</summary>
    public float this[int i] => ms[(next - count + i + ms.Length * 2) % ms.Length];

    public float Max()
    {
        float m = 0f;
        for (int i = 0; i < count; i++) if (this[i] > m) m = this[i];
        return m;
    }

    public void Clear() { next = 0; count = 0; }
}
