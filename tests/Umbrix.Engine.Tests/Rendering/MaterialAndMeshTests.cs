/*
 * Checks the material and mesh rules that rendering code leans on: properties reached by name,
 * when a material is shared or copied, and the shape of the built-in primitives. The materials
 * tests write through one object and read through another to show which state is shared. The mesh
 * tests work from the raw vertex, index and normal arrays, and the last one follows a renderer's
 * bounds through its transform. Renderers come from one helper that hands over the material
 * without copying it.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class MaterialAndMeshTests
{
    public MaterialAndMeshTests() => Runtime.Reset();

    [Fact]
    public void Named_colours_floats_and_textures_round_trip_and_copies_are_independent()
    {
        var tex = new Texture2D(8, 8);
        var m = new Material(Shader.Find("Standard"));
        m.SetColor("_Color", Color.red);
        // Values above 1 must come back unclamped.
        m.SetColor("_EmissionColor", new Color(2, 2, 2));
        m.SetFloat("_BloodAmount", 0.4f);
        m.SetTexture("_MainTex", tex);
        m.mainTextureScale = new Vector2(0.5f, 0.5f);
        m.mainTextureOffset = new Vector2(0.5f, 0f);
        // Written by name and read by property, here and for the texture and its offset: both
        // routes must reach the same stored value.
        Assert.Equal(Color.red, m.color);
        Assert.Equal(new Color(2, 2, 2), m.GetColor("_EmissionColor"));
        Assert.Equal(0.4f, m.GetFloat("_BloodAmount"));
        Assert.Same(tex, m.mainTexture);
        Assert.Same(tex, m.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(0.5f, 0f), m.GetTextureOffset("_MainTex"));
        Assert.True(m.HasProperty("_Color") && m.HasProperty("_BloodAmount"));
        Assert.False(m.HasProperty("_Nothing"));
        // An unknown name reads as 0 instead of throwing, so HasProperty is the way to tell it
        // from a real zero.
        Assert.Equal(0f, m.GetFloat("_Nothing"));

        var copy = new Material(m);
        copy.SetColor("_EmissionColor", Color.black);
        copy.SetFloat("_BloodAmount", 1f);
        copy.mainTextureOffset = Vector2.Zero;
        // The changes went to the copy; reading the source again shows that its values are stored
        // apart.
        Assert.Equal(new Color(2, 2, 2), m.GetColor("_EmissionColor"));
        Assert.Equal(0.4f, m.GetFloat("_BloodAmount"));
        Assert.Equal(new Vector2(0.5f, 0f), m.mainTextureOffset);
        Assert.Same(tex, copy.mainTexture);   // textures are shared, not copied
    }

    [Fact]
    public void Post_pass_materials_know_their_parameters()
    {
        var blood = new Material(Shader.Find("Hidden/CameraBlood"));
        // Nothing has been set on this material yet, so the names must come from the shader
        // itself.
        foreach (var p in new[] { "_BloodTex", "_BloodBump", "_Distortion", "_BloodAmount" }) Assert.True(blood.HasProperty(p), p);
        Assert.Null(Shader.Find("No/Such/Shader"));
        Assert.NotNull(Assets.Get<Shader>("Hidden/Vignette"));
    }

    [Fact]
    public void Renderer_material_is_its_own_copy_while_shared_material_is_the_asset()
    {
        var shared = new Material { name = "Lamp" };
        var a = NewRenderer(shared);
        var b = NewRenderer(shared);
        // Reading material gives this renderer a private copy, which from then on is also what its
        // sharedMaterial returns. The asset and the other renderer stay as they were.
        a.material!.SetColor("_EmissionColor", Color.white);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.sharedMaterial);
        Assert.Equal(Color.black, shared.GetColor("_EmissionColor"));
        Assert.Same(shared, b.sharedMaterial);
        // Writing through sharedMaterial changes the asset itself, and so everything that uses it.
        b.sharedMaterial!.SetColor("_Color", Color.green);
        Assert.Equal(Color.green, shared.color);
        // A copy made by Instantiate shares the asset but not the first object's own copy.
        var clone = Object.Instantiate(b.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, clone.sharedMaterial);
    }

    /// <summary>
    /// Assigns through sharedMaterial so that the renderer holds the very object passed in, which
    /// the sharing checks need.
    /// </summary>
    static MeshRenderer NewRenderer(Material m)
    {
        var go = new GameObject("R");
        go.AddComponent<MeshFilter>().sharedMesh = Assets.Get<Mesh>("Cube");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    /// <summary>
    /// The counts follow from the grids: the cube has 6 faces of 4 vertices, the plane 11 * 11 =
    /// 121 vertices and 10 * 10 * 2 = 200 triangles, the sphere 25 * 17 = 425 and 24 * 16 * 2 =
    /// 768. A change of subdivision must change these rows too.
    /// </summary>
    [Theory]
    [InlineData("Cube", 24, 12, 1f, 1f, 1f)]
    [InlineData("Plane", 121, 200, 10f, 0f, 10f)]
    [InlineData("Quad", 4, 2, 1f, 1f, 0f)]
    [InlineData("Sphere", 25 * 17, 24 * 16 * 2, 1f, 1f, 1f)]
    [InlineData("Cylinder", 50 + 2 * 26, 48 + 48, 1f, 2f, 1f)]
    [InlineData("Capsule", 25 * 18, 24 * 17 * 2, 1f, 2f, 1f)]
    public void Primitives_have_the_expected_size_and_outward_faces(string name, int vertices, int triangles, float sx, float sy, float sz)
    {
        var mesh = Assets.Get<Mesh>(name)!;
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(triangles, mesh.triangleCount);
        var size = mesh.bounds.size;
        Assert.Equal(sx, size.X, 3); Assert.Equal(sy, size.Y, 3); Assert.Equal(sz, size.Z, 3);
        Assert.Equal(Vector3.Zero, mesh.bounds.center);
        var v = mesh.vertices; var t = mesh.triangles; var n = mesh.normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side set by the index order, so its
            // sign against the normals shows the winding.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with no area has no direction, and its dot product would fail the strict
            // test.
            if (face.LengthSquared() < 1e-12f) continue;   // the poles' slivers
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name} triangle {i / 3} winds against its normals");
            // The solids are convex and centred on the origin, so the way from the origin to a
            // face points outwards. Plane and quad pass through the origin, where this product is
            // 0, so they are checked by direction below.
            if (name is not ("Plane" or "Quad")) Assert.True(Vector3.Dot(face, centre) > 0, $"{name} triangle {i / 3} faces inwards");
        }
        if (name == "Quad") Assert.True(n[0].Z < 0, "the quad faces -Z, towards a camera looking along +Z");
        if (name == "Plane") Assert.True(n[0].Y > 0);
    }

    [Fact]
    public void Broken_index_lists_are_refused_with_the_mesh_named()
    {
        // Three vertices allow indices 0 to 2. Index 3 is one past the end, and two indices make
        // no whole triangle; a good list must still be accepted after both refusals.
        var m = new Mesh("Door") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        var e = Assert.Throws<ArgumentException>(() => m.triangles = [0, 1, 3]);
        Assert.Contains("Door", e.Message);
        Assert.Throws<ArgumentException>(() => m.triangles = [0, 1]);
        m.triangles = [0, 1, 2];
        Assert.Equal(1, m.triangleCount);
    }

    [Fact]
    public void Renderer_bounds_follow_the_object()
    {
        var r = NewRenderer(new Material());
        r.transform.position = new Vector3(5, 0, 0);
        r.transform.localScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(5, 0, 0), r.bounds.center);
        Assert.Equal(new Vector3(2, 1, 1), r.bounds.size);
        r.transform.rotation = Quaternion.Euler(0, 90, 0);
        // A quarter turn about Y lays the 2 unit side along Z, so the bounds are measured on world
        // axes. Three decimals allow for rounding in the rotation.
        Assert.Equal(2f, r.bounds.size.Z, 3);
    }
}
