/*
 * Builds the scene that the render tests draw and measure, entirely in code. Build makes the
 * shell, the crate, the lamps, the camera and the flashlight in turn, and returns an object whose
 * fields let a test move, disable or restyle the parts. Box and Lamp do the repeated work of
 * giving a game object a mesh and a material, and tests also call Box to add props of their own.
 * PixelOf links the scene to a captured picture by telling a test which pixel shows a given world
 * point.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>
/// A dark 8 × 8 m room, 3 m high: a camera in the doorway, a flashlight-like spot light from the
/// camera at the back wall, a crate in the beam, and two glowing wall lamps with small point lights.
/// </summary>
internal sealed class TestRoom
{
    /// <summary>
    /// Build fills these before it returns. An instance made with new alone has no camera, so
    /// PixelOf would throw.
    /// </summary>
    public Camera camera = null!;
    public Light spot = null!;
    public GameObject lampLeft = null!, lampRight = null!, crate = null!;
    public readonly Material wall = new() { name = "Wall", mainTexture = Assets.Get<Texture2D>("Plaster"), mainTextureScale = new Vector2(3, 1) };
    public readonly Material floor = new() { name = "Floor", mainTexture = Assets.Get<Texture2D>("Planks"), mainTextureScale = new Vector2(4, 4) };
    public readonly Material tiles = new() { name = "Tiles", mainTexture = Assets.Get<Texture2D>("Tiles"), mainTextureScale = new Vector2(4, 1.5f) };
    public readonly Material lampGlass = new(Shader.Find("Standard")) { name = "Lamp", color = new Color(1f, 0.9f, 0.7f) };

    /// <summary>
    /// With merge on, the six shell boxes are combined into static geometry. The crate and lamps
    /// have no parent, so they stay separate and can be moved or hidden.
    /// </summary>
    public static TestRoom Build(bool merge = true)
    {
        var room = new TestRoom();
        room.lampGlass.SetColor("_EmissionColor", new Color(1.6f, 1.1f, 0.6f));
        var root = new GameObject("Room");
        // Each slab is 0.2 thick and centred 0.1 outside the room, so the inner faces land on
        // round numbers: the floor's top at y 0, the ceiling at y 3 and the back wall at z 4.
        Box(root, "Floor", new Vector3(0, -0.1f, 0), new Vector3(8, 0.2f, 8), room.floor);
        Box(root, "Ceiling", new Vector3(0, 3.1f, 0), new Vector3(8, 0.2f, 8), room.wall);
        Box(root, "Back", new Vector3(0, 1.5f, 4.1f), new Vector3(8, 3, 0.2f), room.tiles);
        Box(root, "Left", new Vector3(-4.1f, 1.5f, 0), new Vector3(0.2f, 3, 8), room.wall);
        Box(root, "Right", new Vector3(4.1f, 1.5f, 0), new Vector3(0.2f, 3, 8), room.wall);
        Box(root, "Front", new Vector3(0, 1.5f, -4.1f), new Vector3(8, 3, 0.2f), room.wall);
        // Combine works on the children of the root, so it has to follow the last shell box.
        if (merge) StaticBatching.Combine(root);
        room.crate = Box(null, "Crate", new Vector3(0.3f, 0.5f, 2f), new Vector3(1, 1, 1), new Material { name = "Crate", mainTexture = Assets.Get<Texture2D>("Planks"), color = new Color(0.8f, 0.7f, 0.6f) });

        room.lampLeft = Lamp(room, "LampLeft", new Vector3(-3.2f, 2.1f, 3.85f));
        room.lampRight = Lamp(room, "LampRight", new Vector3(3.2f, 2.1f, 3.85f));

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 1.6f, -3.2f);
        camGo.transform.rotation = Quaternion.Euler(8f, 0, 0);
        room.camera = camGo.AddComponent<Camera>();
        room.camera.fieldOfView = 65f;
        room.camera.clearFlags = CameraClearFlags.SolidColor;
        room.camera.backgroundColor = Color.black;

        var flash = new GameObject("Flashlight");
        flash.transform.SetParent(camGo.transform, false);
        // The light sits to the right of and below the eye, so the crate's shadow is not hidden
        // behind the crate itself. The turn of -8 degrees swings the beam back across the view,
        // meeting the middle about 6.4 units ahead (0.9 / tan 8°).
        flash.transform.localPosition = new Vector3(0.9f, -0.3f, 0);
        flash.transform.localRotation = Quaternion.Euler(4f, -8f, 0);
        room.spot = flash.AddComponent<Light>();
        room.spot.type = LightType.Spot;
        room.spot.spotAngle = 40f;
        room.spot.range = 14f;
        room.spot.intensity = 2.6f;
        room.spot.color = new Color(1f, 0.96f, 0.86f);
        room.spot.shadows = LightShadows.Soft;
        return room;
    }

    static GameObject Lamp(TestRoom room, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        go.AddComponent<MeshFilter>().sharedMesh = Assets.Get<Mesh>("Sphere");
        go.AddComponent<MeshRenderer>().sharedMaterial = room.lampGlass;
        var l = new GameObject(name + " light");
        // The light is a separate object in front of the glass, at z 3.5 against the wall's face
        // at z 4. Tests find it by this name, for example "LampLeft light".
        l.transform.position = at + new Vector3(0, 0, -0.35f);
        var light = l.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 3.5f;
        light.intensity = 1.4f;
        light.color = new Color(1f, 0.7f, 0.4f);
        return go;
    }

    public static GameObject Box(GameObject? parent, string name, Vector3 at, Vector3 size, Material mat)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        // The position is in world space even under a parent, while the size is a local scale and
        // equals the world size only if the parent is unscaled.
        go.transform.position = at;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = Assets.Get<Mesh>("Cube");
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return go;
    }

    /// <summary>Where a world point lands in a captured picture (pixels from the top-left).</summary>
    public (int x, int y) PixelOf(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        // Screen points count y from the bottom and pictures count rows from the top: y 700 on a
        // 720 high screen is row 20. The result is not clamped, so a point outside the view gives
        // a pixel outside the picture.
        return ((int)s.X, (int)(Screen.height - s.Y));
    }
}
