/*
 * Covers static batching and the choice of the light that gets the shadow map. Box and Spot build
 * the pieces, and the batching checks follow a Runtime.Frame call, which lets the batches catch up
 * with the change just made. PickShadowLight is called directly, without a frame. The constructor
 * restores the quality settings, so a shadow distance set to 0 by one test does not reach the
 * next.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class BatchingAndLightTests
{
    public BatchingAndLightTests()
    {
        Runtime.Reset();
        QualitySettings.ResetToDefaults();
    }

    static MeshRenderer Box(Vector3 at, Material m, bool isStatic)
    {
        var go = new GameObject("Box") { isStatic = isStatic };
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = Assets.Get<Mesh>("Cube");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    [Fact]
    public void Static_geometry_merges_per_material_and_rebuilds_when_a_piece_goes()
    {
        var wall = new Material { name = "Wall" };
        var floor = new Material { name = "Floor" };
        var walls = new List<MeshRenderer>();
        for (int i = 0; i < 10; i++) walls.Add(Box(new Vector3(i * 0.5f, 0, 0), wall, true));
        for (int i = 0; i < 5; i++) Box(new Vector3(i * 0.5f, -1, 0), floor, true);
        var prop = Box(new Vector3(0, 1, 0), wall, false);
        Runtime.Frame(0.02f);
        Assert.Equal(2, StaticBatching.BatchCount);
        var wallBatch = walls[0].batch!;
        // 24 is four corners for each of the cube's six faces, so the count tells how many boxes
        // are merged.
        Assert.Equal(10 * 24, wallBatch.mesh.vertexCount);
        Assert.Null(prop.batch);
        // World-space vertices: the merged box spans all ten.
        Assert.Equal(5.5f, wallBatch.mesh.bounds.size.X, 3);

        walls[9].enabled = false;
        Runtime.Frame(0.02f);
        Assert.Equal(9 * 24, wallBatch.mesh.vertexCount);
        walls[9].enabled = true;
        Runtime.Frame(0.02f);
        Assert.Equal(10 * 24, wallBatch.mesh.vertexCount);

        // A piece that takes its own material leaves the batch for a new one.
        walls[0].material!.SetColor("_Color", Color.red);
        Runtime.Frame(0.02f);
        Assert.Equal(9 * 24, wallBatch.mesh.vertexCount);
        // Reading material, unlike sharedMaterial, gives the renderer its own copy, so the third
        // batch holds this one box.
        Assert.NotSame(wallBatch, walls[0].batch);
        Assert.Equal(3, StaticBatching.BatchCount);

        Object.DestroyImmediate(walls[1].gameObject);
        Runtime.Frame(0.02f);
        Assert.Equal(8 * 24, wallBatch.mesh.vertexCount);
    }

    [Fact]
    public void Combine_merges_a_level_root_and_far_apart_pieces_stay_separate()
    {
        var m = new Material();
        var root = new GameObject("Level");
        // Not static when made; Combine marks the children itself, and 40 m between them keeps
        // each in a batch of its own though they share a material.
        for (int i = 0; i < 4; i++) Box(new Vector3(i * 40, 0, 0), m, false).transform.SetParent(root.transform);
        StaticBatching.Combine(root);
        Runtime.Frame(0.02f);
        // One batch per patch of the level, so out-of-view patches can still be skipped.
        Assert.Equal(4, StaticBatching.BatchCount);
        Assert.True(root.transform.GetChild(0).gameObject.isStatic);
    }

    static Light Spot(Vector3 at, float intensity, LightShadows shadows = LightShadows.Hard)
    {
        var go = new GameObject("Spot");
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.type = LightType.Spot;
        l.intensity = intensity;
        l.shadows = shadows;
        return l;
    }

    [Fact]
    public void The_shadow_map_goes_to_the_brightest_shadowed_spot_light_nearest_the_player()
    {
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = Vector3.Zero;
        var dim = Spot(new Vector3(1, 0, 0), 1f);
        var far = Spot(new Vector3(20, 0, 0), 3f);
        var near = Spot(new Vector3(2, 0, 0), 3f);
        var unshadowed = Spot(new Vector3(0, 0, 0), 8f, LightShadows.None);
        // Intensity outranks distance: far at 20 m with 3 beats dim at 1 m with 1. Distance only
        // separates near and far, which are equally bright, and the light of intensity 8 is out
        // because it casts no shadows.
        Assert.Same(near, RenderSystem.PickShadowLight());
        near.enabled = false;
        Assert.Same(far, RenderSystem.PickShadowLight());
        far.gameObject.SetActive(false);
        Assert.Same(dim, RenderSystem.PickShadowLight());
        QualitySettings.shadowDistance = 0;
        Assert.Null(RenderSystem.PickShadowLight());
        Assert.NotNull(unshadowed);
    }
}
