using System.Numerics;

namespace Umbrix.Engine;

/// <summary>One thing to draw this frame: a renderer or a merged batch, with its mesh, material and placement.</summary>
internal struct DrawItem
{
    public Mesh mesh;
    public Material material;
    public Matrix4x4 world;
    public float distance;
    public bool batched;
    public bool castsOnly;
    public int lightMask;   // which of the camera's lights reach it
}

/// <summary>
/// Orders opaque items: props before merged level geometry (props stand in front of walls and
/// floors, and hidden pixels are then rejected before they are lit), props by material then mesh
/// (runs to instance) and the lights that reach them, near to far within a run; level geometry near to far.
/// </summary>
internal sealed class OpaqueOrder : IComparer<DrawItem>
{
    public static readonly OpaqueOrder Instance = new();
    /// <summary>The comparison as a delegate made once: sorting through an IComparer makes a new delegate every call.</summary>
    public static readonly Comparison<DrawItem> Comparison = Instance.Compare;
    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.batched != b.batched) return a.batched ? 1 : -1;
        if (a.batched) return a.distance.CompareTo(b.distance);
        int c = a.material.id.CompareTo(b.material.id);
        if (c != 0) return c;
        c = a.mesh.GetInstanceID().CompareTo(b.mesh.GetInstanceID());
        if (c != 0) return c;
        // Copies lit by the same lights instance together, so each draw shades only its own lights.
        c = a.lightMask.CompareTo(b.lightMask);
        return c != 0 ? c : a.distance.CompareTo(b.distance);
    }
}

/// <summary>Orders see-through items far to near.</summary>
internal sealed class BackToFront : IComparer<DrawItem>
{
    public static readonly BackToFront Instance = new();
    public static readonly Comparison<DrawItem> Comparison = Instance.Compare;
    public int Compare(DrawItem a, DrawItem b) => b.distance.CompareTo(a.distance);
}

/// <summary>What the renderer did last frame (benchmarks, tests, the debug overlay).</summary>
public struct RenderStats
{
    public int cameras, drawCalls, instancedDraws, objectsDrawn, objectsCulled, lights, shadowCasters, postPasses;
    /// <summary>Enabled cameras left out because they would change nothing on screen.</summary>
    public int camerasSkipped;
    /// <summary>Lit shader variants compiled so far (one per kind of draw seen).</summary>
    public int shaderVariants;
    public bool shadowMap;
    /// <summary>The shadow map was kept from the frame before (its light and everything it sees stood still).</summary>
    public bool shadowMapKept;
    /// <summary>Whether the frame was drawn off-screen and copied onto the screen at the end (post effects whose last pass could not write to the screen).</summary>
    public bool copiedToScreen;
}
