
namespace Umbrix.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? m_mesh;
    [NonSerialized] bool owns;

    public Mesh? sharedMesh { get => m_mesh; set { m_mesh = value; owns = false; } }

    /// <summary>This object's own mesh (copied from the shared one on first use, so editing it changes only this object).</summary>
    public Mesh? mesh
    {
        get
        {
            if (m_mesh != null && !owns)
            {
                var copy = new Mesh(m_mesh.name + " (Instance)")
                {
                    vertices = (System.Numerics.Vector3[])m_mesh.vertices.Clone(),
                    normals = (System.Numerics.Vector3[])m_mesh.normals.Clone(),
                    uv = (System.Numerics.Vector2[])m_mesh.uv.Clone(),
                    colors = (Color[])m_mesh.colors.Clone(),
                };
                copy.triangles = (int[])m_mesh.triangles.Clone();
                m_mesh = copy;
                owns = true;
            }
            return m_mesh;
        }
        set { m_mesh = value; owns = value != null; }
    }
}
