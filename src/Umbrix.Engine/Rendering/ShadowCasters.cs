using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// What the shadow map was last drawn from: the light's view and every caster's mesh (and its
/// version, for meshes rewritten in place) and placement. When a frame would draw the same again
/// the map on the GPU is still right and is kept; the software renderer then saves the whole pass.
/// Compared exactly, not by a hash, so a change can never be missed.
/// </summary>
internal sealed class ShadowCasters
{
    struct Caster
    {
        public Mesh mesh;
        public int version;
        public Matrix4x4 world;
    }

    readonly List<Caster> drawn = [];
    Matrix4x4 drawnViewProjection;
    int drawnSize;
    bool valid;

    /// <summary>Whether the map already holds exactly this light view and these casters.</summary>
    public bool Same(Matrix4x4 viewProjection, int size, List<DrawItem> casters)
    {
        if (!valid || size != drawnSize || casters.Count != drawn.Count || viewProjection != drawnViewProjection) return false;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            var d = drawn[i];
            if (!ReferenceEquals(c.mesh, d.mesh) || c.mesh.version != d.version || c.world != d.world) return false;
        }
        return true;
    }

    /// <summary>Keeps what the map has just been drawn from.</summary>
    public void Drawn(Matrix4x4 viewProjection, int size, List<DrawItem> casters)
    {
        drawn.Clear();
        for (int i = 0; i < casters.Count; i++)
            drawn.Add(new Caster { mesh = casters[i].mesh, version = casters[i].mesh.version, world = casters[i].world });
        drawnViewProjection = viewProjection;
        drawnSize = size;
        valid = true;
    }

    /// <summary>The map's texture was dropped or made again: the next frame draws it afresh.</summary>
    public void Forget()
    {
        valid = false;
        drawn.Clear();
    }
}
