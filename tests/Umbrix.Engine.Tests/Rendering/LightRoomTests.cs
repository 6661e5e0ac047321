using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>Lamps bound to the room they hang in: which room a light belongs to, and the picture of two rooms side by side.</summary>
public sealed class LightRoomTests
{
    // Two rooms (1.5 m cells) at x 0..10.5, a partition 0.3 thick between them (x 6.6..6.9), a door
    // in the partition's north cell; no ceiling, so a camera above sees both floors.
    const string TwoRooms = """
        objects:
          - name: House
            components:
              FloorPlan:
                cellSize: 1.5
                wallHeight: 3
                wallThickness: 0.3
                ceilingThickness: 0
                plan:
                  - "#######"
                  - "#...D.#"
                  - "#...#.#"
                  - "#...#.#"
                  - "#######"
        """;

    public LightRoomTests()
    {
        Runtime.Reset();
        SceneManager.LoadSceneFromText(TwoRooms, "Rooms").ThrowIfErrors();
        Runtime.Frame(1f / 60f);
    }

    public static TheoryData<string, Vector3, float, float> Places => new()
    {
        // where, the light, the room box's west and east edges (x); a box half a cell past the floor, to the walls' middle
        { "in the west room", new Vector3(3f, 2f, 3f), 0.75f, 6.75f },
        { "on the partition's west face, in its wall cell", new Vector3(6.5f, 2f, 2.25f), 0.75f, 6.75f },
        { "on the partition's east face", new Vector3(7.0f, 2f, 2.25f), 6.75f, 9.75f },
        { "in the east room", new Vector3(8.25f, 0.5f, 5f), 6.75f, 9.75f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_light_belongs_to_the_room_of_its_cell_or_of_the_floor_beside_its_wall(string where, Vector3 at, float west, float east)
    {
        Assert.True(LightRooms.TryFind(at, out var box), where);
        Assert.Equal(west, box.min.X, 3);
        Assert.Equal(east, box.max.X, 3);
        Assert.True(box.min.Y < 0f && box.min.Y > -0.1f && box.max.Y > 3f && box.max.Y < 3.1f, $"{where}: floor to ceiling, {box.min.Y}..{box.max.Y}");
    }

    [Fact]
    public void Outside_the_plan_above_its_walls_or_after_it_goes_a_light_has_no_room()
    {
        Assert.False(LightRooms.TryFind(new Vector3(-5f, 1f, 2f), out _));
        Assert.False(LightRooms.TryFind(new Vector3(3f, 4f, 3f), out _));
        Object.DestroyImmediate(Object.FindObjectOfType<FloorPlan>()!.gameObject);
        Assert.False(LightRooms.TryFind(new Vector3(3f, 2f, 3f), out _));
    }

    public static TheoryData<string, Vector3, Vector3, bool> OwnBoxes => new()
    {
        { "a box", new Vector3(0, 1, 0), new Vector3(4, 3, 4), true },
        { "no size: reaches past walls", Vector3.Zero, Vector3.Zero, false },
        { "a negative size", Vector3.Zero, new Vector3(4, -3, 4), false },
        { "a size that is not a number", Vector3.Zero, new Vector3(float.NaN, 3, 4), false },
        { "an endless size", Vector3.Zero, new Vector3(float.PositiveInfinity, 3, 4), false },
        { "a centre that is not a number", new Vector3(0, float.NaN, 0), new Vector3(4, 3, 4), false },
    };

    [Theory]
    [MemberData(nameof(OwnBoxes))]
    public void A_light_room_of_its_own_binds_the_light_only_to_a_real_box(string what, Vector3 center, Vector3 size, bool bounded)
    {
        var go = new GameObject("Lamp");
        var light = go.AddComponent<Light>();
        var room = go.AddComponent<LightRoom>();
        room.center = center;
        room.size = size;
        Assert.Same(room, light.room);
        Assert.True(bounded == room.Bounded, what);
        if (bounded) Assert.Equal(go.transform.position + center, room.Box.center);
    }

    [WindowFact]
    public void A_lamp_lights_its_own_room_and_not_the_floor_behind_the_wall()
    {
        GpuWindow.EnsureOpen();
        RenderSettings.ambientLight = new Color(0.02f, 0.02f, 0.02f);
        var lampGo = new GameObject("Lamp");
        // In the west room, near the partition: its 10 m reach crosses the wall well into the east room.
        lampGo.transform.position = new Vector3(4f, 2.4f, 2.25f);
        var lamp = lampGo.AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.range = 10f;
        lamp.intensity = 2f;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(5.25f, 14f, 3.75f);
        camGo.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;

        Picture Shot(string file)
        {
            GpuWindow.Capture();
            return GpuWindow.Capture("/tmp/umbrix-render/" + file);
        }
        (double west, double east) Floors(Picture p)
        {
            // Floor either side of the partition, in the rows clear of the door.
            (int x, int y) Px(Vector3 w) { var s = cam.WorldToScreenPoint(w); return ((int)s.X, (int)(Screen.height - s.Y)); }
            var (wx, wy) = Px(new Vector3(3.5f, 0f, 2f));
            var (ex, ey) = Px(new Vector3(8f, 0f, 2f));
            return (p.Brightness(wx - 8, wy - 8, 16, 16), p.Brightness(ex - 8, ey - 8, 16, 16));
        }

        var bound = Floors(Shot("lamp-room-bound.png"));
        // The same lamp let loose (a LightRoom of no size): its light crosses the wall, as it did before rooms.
        lampGo.AddComponent<LightRoom>();
        var loose = Floors(Shot("lamp-room-loose.png"));

        Assert.True(bound.west > 60, $"the lamp's own floor {bound.west:F0}");
        Assert.True(loose.east > 25, $"unbound, the light leaks onto the next floor ({loose.east:F0}), which is what the room stops");
        Assert.True(bound.east < 8, $"the floor behind the wall {bound.east:F0} (unbound {loose.east:F0})");
        Assert.True(System.Math.Abs(bound.west - loose.west) < 3, $"its own room is lit alike either way: {bound.west:F0} / {loose.west:F0}");
    }
}
