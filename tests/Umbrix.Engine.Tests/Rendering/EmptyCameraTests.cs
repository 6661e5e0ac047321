/*
 * Checks when a camera may be skipped because drawing it would change nothing, and that skipping
 * it does not lose its depth clear. The first class needs no window: it builds a small scene,
 * alters one thing, runs a frame and asks RenderSystem.DrawsNothing. The second draws three
 * stacked cameras in a real window and reads both the picture and the camera counts of the last
 * frame. The order within a test matters, since the answers describe the scene as the latest frame
 * left it.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>A camera that would change nothing on screen (the arms camera with nothing held) is left out, and only then.</summary>
public sealed class EmptyCameraTests
{
    const int ArmsLayer = 9;

    public EmptyCameraTests() => Runtime.Reset();

    /// <summary>
    /// Copies the picture unchanged, so it is the presence of an effect, not its result, that must
    /// keep the camera drawn.
    /// </summary>
    sealed class Tint : PostEffect
    {
        protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination);
    }

    /// <summary>
    /// The layer and static flag are set before the mesh parts are added, and both are in place
    /// before the frame that merges static geometry.
    /// </summary>
    static GameObject Box(string name, int layer, bool isStatic = false)
    {
        var go = new GameObject(name) { layer = layer, isStatic = isStatic };
        go.AddComponent<MeshFilter>().sharedMesh = Assets.Get<Mesh>("Cube");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = name };
        return go;
    }

    /// <summary>
    /// The text is also the key of the switch in the test. A text with no case there, such as the
    /// first, tests the plain set-up, so a misspelt one would do the same without any error.
    /// </summary>
    public static TheoryData<string, bool> Cases() => new()
    {
        { "nothing on its layer", true },
        { "an item held on its layer", false },
        { "the held item's renderer switched off", true },
        { "the held item's object switched off", true },
        { "a world object moved onto its layer", false },
        { "merged static geometry on its layer", false },
        { "it clears to a colour", false },
        { "it runs a post effect", false },
        { "it clears nothing", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_arms_camera_is_left_out_only_while_it_would_change_nothing(string situation, bool leftOut)
    {
        var world = Box("Wall", 0);
        var cam = new GameObject("Arms Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Depth;
        // The mask holds one bit for each layer: 1 << 9 = 512, which leaves out the wall on layer
        // 0.
        cam.cullingMask = 1 << ArmsLayer;
        switch (situation)
        {
            case "an item held on its layer": Box("Pistol", ArmsLayer); break;
            case "the held item's renderer switched off": Box("Pistol", ArmsLayer).GetComponent<MeshRenderer>()!.enabled = false; break;
            case "the held item's object switched off": Box("Pistol", ArmsLayer).SetActive(false); break;
            case "a world object moved onto its layer": world.layer = ArmsLayer; break;
            case "merged static geometry on its layer": Box("Shelf", ArmsLayer, isStatic: true); break;
            case "it clears to a colour": cam.clearFlags = CameraClearFlags.SolidColor; break;
            case "it runs a post effect": cam.gameObject.AddComponent<Tint>(); break;
            case "it clears nothing": cam.clearFlags = CameraClearFlags.Nothing; break;
        }
        // A frame merges static geometry (headless too).
        Runtime.Frame(0.02f);
        // Proves that the shelf really was merged; otherwise this case could pass on an ordinary
        // renderer.
        if (situation.StartsWith("merged")) Assert.Equal(1, StaticBatching.BatchCount);
        // The occupied layers are gathered after the frame, so they take in the change made above
        // and the merged geometry.
        Assert.Equal(leftOut, RenderSystem.DrawsNothing(cam, RenderSystem.OccupiedLayers()));
    }
}

/// <summary>The same in a real window: a left-out camera's depth clear still reaches the camera drawn after it.</summary>
public sealed class EmptyCameraWindowTests
{
    public EmptyCameraWindowTests()
    {
        Runtime.Reset();
        GpuWindow.EnsureOpen();
    }

    [WindowFact]
    public void A_left_out_arms_camera_still_clears_the_depth_for_the_overlay_after_it()
    {
        const int armsLayer = 9, overlayLayer = 10;
        var room = TestRoom.Build();
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
        // Both special layers are taken out of the room camera's mask, so what lies on them can
        // reach the screen only through the two followers.
        room.camera.cullingMask = ~((1 << armsLayer) | (1 << overlayLayer));
        Camera Follower(string name, float depth, CameraClearFlags clear, int layer)
        {
            var go = new GameObject(name);
            // With false the local pose is kept, so the follower sits exactly at the room camera.
            // Together with the equal field of view this makes PixelOf valid for its picture too.
            go.transform.SetParent(room.camera.transform, false);
            var c = go.AddComponent<Camera>();
            c.depth = depth;
            c.clearFlags = clear;
            c.cullingMask = 1 << layer;
            c.fieldOfView = room.camera.fieldOfView;
            return c;
        }
        Follower("Arms Camera", 1, CameraClearFlags.Depth, armsLayer);
        // Clears nothing itself, so it tests against whatever depth is left by the cameras before
        // it.
        Follower("Overlay Camera", 2, CameraClearFlags.Nothing, overlayLayer);
        // A glowing mark just behind the back wall: it shows only if the depth was cleared before the overlay drew.
        var mark = TestRoom.Box(null, "Mark", new Vector3(-2f, 1.5f, 4.5f), new Vector3(0.5f, 0.5f, 0.5f), new Material { name = "Mark", color = Color.green });
        // The glow makes the mark bright green despite the dim ambient light, which the threshold
        // of 200 below relies on.
        mark.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor("_EmissionColor", new Color(0, 1, 0));
        mark.layer = overlayLayer;

        GpuWindow.Capture();
        var pic = GpuWindow.Capture("/tmp/umbrix-render/empty-arms-camera.png");
        var (x, y) = room.PixelOf(new Vector3(-2f, 1.5f, 4.0f));
        // Averages nothing from the edges of the mark: the 10 by 10 patch is centred on the pixel.
        Assert.True(pic.Channel(1, x - 5, y - 5, 10, 10) > 200, "the overlay's mark shows through the wall");
        // Room and overlay cameras are drawn and the arms camera is skipped: two and one of three.
        Assert.Equal((2, 1), (RenderSystem.LastFrame.cameras, RenderSystem.LastFrame.camerasSkipped));

        // Something held: the arms camera draws again.
        TestRoom.Box(null, "Held", new Vector3(2f, 1.5f, 2f), new Vector3(0.3f, 0.3f, 0.3f), new Material { name = "Held" }).layer = armsLayer;
        GpuWindow.Capture();
        Assert.Equal((3, 0), (RenderSystem.LastFrame.cameras, RenderSystem.LastFrame.camerasSkipped));
    }
}
