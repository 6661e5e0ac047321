using System.Numerics;
using Umbrix.Engine.Math;

namespace Umbrix.Engine.Rendering;

/// <summary>One thing to draw this frame: a renderer or a merged batch, with its mesh, material and placement.</summary>
internal struct DrawItem
{
    public Mesh mesh;
    public Material material;
    public Matrix4x4 world;
    public float distance;
    public bool batched;
    public bool castsOnly;
}

/// <summary>Orders opaque items by material then mesh (fewer state changes, runs to instance).</summary>
internal sealed class OpaqueOrder : IComparer<DrawItem>
{
    public static readonly OpaqueOrder Instance = new();
    public int Compare(DrawItem a, DrawItem b)
    {
        int c = a.material.id.CompareTo(b.material.id);
        if (c != 0) return c;
        c = a.mesh.GetInstanceID().CompareTo(b.mesh.GetInstanceID());
        return c != 0 ? c : a.distance.CompareTo(b.distance);
    }
}

/// <summary>Orders see-through items far to near.</summary>
internal sealed class BackToFront : IComparer<DrawItem>
{
    public static readonly BackToFront Instance = new();
    public int Compare(DrawItem a, DrawItem b) => b.distance.CompareTo(a.distance);
}

/// <summary>What the renderer did last frame (benchmarks, tests, the debug overlay).</summary>
public struct RenderStats
{
    public int cameras, drawCalls, instancedDraws, objectsDrawn, objectsCulled, lights, shadowCasters, postPasses;
    public bool shadowMap;
}
