
namespace Umbrix.Engine;

/// <summary>Something with a copy on the GPU that must be dropped before the window closes.</summary>
internal interface IGpuResource
{
    void ReleaseGpu();
}

/// <summary>
/// Keeps track of everything uploaded to the GPU so the copies are released when the window closes
/// (and re-made if a window opens again). Only ever touched when <see cref="Runtime.HasGraphics"/>.
/// </summary>
internal static class GpuResources
{
    static readonly List<IGpuResource> live = [];
    static bool hooked;

    public static void Track(IGpuResource r)
    {
        if (!hooked)
        {
            hooked = true;
            WindowHost.GraphicsClosing += ReleaseAll;
        }
        live.Add(r);
    }

    public static void Untrack(IGpuResource r) => live.Remove(r);

    /// <summary>How many things have a GPU copy now (tests look for leaks).</summary>
    public static int Count => live.Count;

    public static void ReleaseAll()
    {
        for (int i = live.Count - 1; i >= 0; i--) live[i].ReleaseGpu();
        live.Clear();
    }
}
