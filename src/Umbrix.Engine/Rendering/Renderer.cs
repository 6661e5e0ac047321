using System.Numerics;

namespace Umbrix.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Something drawn with a material. Reading <see cref="material"/> gives this renderer its own copy
/// of the shared material the first time (so a lamp's glow changes only that lamp);
/// <see cref="sharedMaterial"/> is the asset itself.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] Material? m_material;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    [NonSerialized] internal int registryIndex = -1;
    [NonSerialized] internal StaticBatch? batch;
    [NonSerialized] bool ownsMaterial;
    int boundsVersion = -1, boundsMeshVersion = -1;
    Mesh? boundsMesh;
    Bounds worldBounds;

    public Material? sharedMaterial
    {
        get => m_material;
        set { if (!ReferenceEquals(m_material, value)) { m_material = value; ownsMaterial = false; MaterialChanged(); } }
    }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material? material
    {
        get
        {
            if (m_material != null && !ownsMaterial)
            {
                m_material = new Material(m_material) { name = m_material.name + " (Instance)" };
                ownsMaterial = true;
                MaterialChanged();
            }
            return m_material;
        }
        set { m_material = value; ownsMaterial = value != null; MaterialChanged(); }
    }

    public Material?[] sharedMaterials { get => [m_material]; set => sharedMaterial = value is { Length: > 0 } ? value[0] : null; }
    public Material?[] materials { get => [material]; set => material = value is { Length: > 0 } ? value[0] : null; }

    /// <summary>Whether it casts shadows into the main spot light's shadow map.</summary>
    public bool castShadows { get => shadowCastingMode != ShadowCastingMode.Off; set => shadowCastingMode = value ? ShadowCastingMode.On : ShadowCastingMode.Off; }

    /// <summary>Whether some camera drew it in the last frame.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The mesh drawn, in the object's own space.</summary>
    internal abstract Mesh? DrawMesh { get; }

    /// <summary>Where the mesh is drawn (the object's world matrix unless the renderer places it itself).</summary>
    internal virtual Matrix4x4 DrawMatrix => transform.localToWorldMatrix;

    /// <summary>Renderers that move every frame by themselves (billboards) are never merged.</summary>
    internal virtual bool CanBatch => true;

    /// <summary>The world box around the drawn mesh, cached until the object or mesh changes.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = DrawMesh;
            var t = transform;
            if (mesh == null) return new Bounds(t.position, Vector3.Zero);
            if (boundsVersion != t.version || !ReferenceEquals(boundsMesh, mesh) || boundsMeshVersion != mesh.version || !CanBatch)
            {
                worldBounds = mesh.bounds.Transformed(DrawMatrix);
                boundsVersion = t.version;
                boundsMesh = mesh;
                boundsMeshVersion = mesh.version;
            }
            return worldBounds;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Add(this);
    protected internal override void OnDisable()
    {
        RenderWorld.Remove(this);
        batch?.MarkDirty();
    }

    void MaterialChanged() => batch?.MarkDirty();
}
