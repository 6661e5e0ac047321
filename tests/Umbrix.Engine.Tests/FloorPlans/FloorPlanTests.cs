using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>A floor plan as a scene holds it: where its floors, walls, doors and stairs stand, what walks through it, and its faults.</summary>
public sealed class FloorPlanTests
{
    readonly HeadlessHost host;

    public FloorPlanTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        host = new HeadlessHost(1f / 50f);
    }

    // Two rooms of 2 x 3 cells with a doorway between them and a window on the east, at x 10, z 20:
    // outer walls 0.4 thick, the partition 0.2.
    const string TwoRooms = """
        objects:
          - name: House
            position: [10, 0, 20]
            components:
              FloorPlan:
                cellSize: 1
                wallHeight: 3
                wallThickness: 0.4
                partitionThickness: 0.2
                doorHeight: 2
                plan:
                  - "#######"
                  - "#..#..W"
                  - "#..D..#"
                  - "#..#..#"
                  - "#######"
        """;

    FloorPlan Load(string yaml)
    {
        var result = SceneManager.LoadSceneFromText(yaml, "Plan");
        Assert.False(result.HasErrors, result.ToString());
        host.Step(1);
        return Object.FindObjectOfType<FloorPlan>()!;
    }

    static float HitDistance(Vector3 from, Vector3 direction)
        => Physics.Raycast(from, direction, out var hit, 50f) ? hit.distance : float.NaN;

    [Fact]
    public void Rooms_stand_where_the_object_is_with_walls_as_thick_as_asked_a_doorway_under_its_lintel_and_a_window()
    {
        Load(TwoRooms);
        // Cell (column 1, row 2) of the west room has its centre at x 11.5, z 22.5 (row 2 of 5 from the north).
        var west = new Vector3(11.5f, 1f, 22.5f);
        Assert.Equal(1f, HitDistance(west, -Vector3.UnitY), 3);                          // the floor's top at 0
        Assert.Equal(2f, HitDistance(west, Vector3.UnitY), 3);                           // the ceiling at 3
        Assert.Equal(11.5f - 10.7f, HitDistance(west, -Vector3.UnitX), 3);               // the outer wall's inner face, 0.2 from its cell's centre
        // Through the doorway (column 3) to the east room's outer wall at 16.5 - 0.2.
        Assert.Equal(16.3f - 11.5f, HitDistance(west, Vector3.UnitX), 3);
        // Above the door the lintel, and a row further north the partition, 0.1 from its cell's centre.
        Assert.Equal(13.4f - 11.5f, HitDistance(west with { Y = 2.5f }, Vector3.UnitX), 3);
        Assert.Equal(13.4f - 11.5f, HitDistance(west with { Z = 23.5f }, Vector3.UnitX), 3);
        // The window in the east wall: solid below the sill (0.9) and above its top (2.1), open between.
        var east = new Vector3(15.5f, 1.5f, 23.5f);
        Assert.True(float.IsNaN(HitDistance(east, Vector3.UnitX)), "seen out of the window");
        Assert.Equal(0.8f, HitDistance(east with { Y = 0.5f }, Vector3.UnitX), 3);
        Assert.Equal(0.8f, HitDistance(east with { Y = 2.5f }, Vector3.UnitX), 3);
    }

    [Fact]
    public void Cells_are_merged_into_few_boxes_each_with_a_static_collider()
    {
        var plan = Load(TwoRooms);
        var geometry = plan.geometry!;
        var colliders = geometry.GetComponentsInChildren<BoxCollider>();
        Assert.All(colliders, c => Assert.Null(c.attachedRigidbody));
        Assert.Single(colliders, c => c.gameObject.name == "Floor");
        Assert.Single(colliders, c => c.gameObject.name == "Ceiling");
        // 23 wall cells, a door and a window become far fewer boxes than posts and arms.
        Assert.InRange(colliders.Count(c => c.gameObject.name == "Wall"), 4, 16);
        // One mesh, drawn with the default material, for the floor, the walls and the ceiling.
        Assert.Single(geometry.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void The_walkable_area_joins_the_rooms_through_the_doorway_only()
    {
        // An agent slimmer than the usual half metre, so the one-metre doorway stays open.
        var usual = NavMesh.settings;
        NavMesh.settings = new NavMeshBuildSettings { agentRadius = 0.25f };
        try
        {
            Load(TwoRooms);
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(new Vector3(11.5f, 0f, 23.5f), new Vector3(14.5f, 0f, 23.5f), NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            // Round the partition: the way passes the doorway's row (z 22 to 23).
            Assert.Contains(path.corners, c => c.Z > 22f && c.Z < 23f && MathF.Abs(c.X - 13.5f) < 0.7f);
        }
        finally { NavMesh.settings = usual; }
    }

    [Fact]
    public void Every_collider_of_a_tagged_plan_carries_its_tag_so_the_ground_is_known()
    {
        Load("""
            objects:
              - name: Boards
                tag: Finish
                components:
                  FloorPlan: {cellSize: 1, plan: ["#.#"]}
              - name: Stone
                position: [5, 0, 0]
                components:
                  FloorPlan: {cellSize: 1, plan: ["."]}
            """);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 1f, 0.5f), -Vector3.UnitY, out var floor, 5f));
        Assert.Equal("Finish", floor.collider.gameObject.tag);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 1f, 0.5f), Vector3.UnitX, out var wall, 5f));
        Assert.Equal("Finish", wall.collider.gameObject.tag);
        Assert.True(Physics.Raycast(new Vector3(5.5f, 1f, 0.5f), -Vector3.UnitY, out var stone, 5f));
        Assert.Equal("Untagged", stone.collider.gameObject.tag);
    }

    [Fact]
    public void A_plan_tags_the_parts_of_a_character_so_iron_steps_in_a_stone_cellar_are_heard_as_iron()
    {
        Tags.Define("Metal");
        Tags.Define("Tile");
        Load("""
            objects:
              - name: Cellar
                tag: Finish
                components:
                  FloorPlan: {cellSize: 1, ceilingThickness: 0, stairsRise: 1, tags: {">": Metal, "D": Tile}, plan: ["#D#", "..>"]}
            """);
        string TagUnder(float x, float z)
            => Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f) ? hit.collider.gameObject.tag : "nothing";
        // The steps (column 3 of the south row) are tagged by their own character; the floor beside
        // them keeps the plan's tag; the doorway's lintel and the walls take theirs.
        Assert.Equal(("Metal", "Finish", "Tile", "Finish"), (TagUnder(2.5f, 0.5f), TagUnder(0.5f, 0.5f), TagUnder(1.5f, 1.5f), TagUnder(0.5f, 1.5f)));
    }

    [Fact]
    public void Stairs_climb_their_rise_in_steps_along_the_arrow_and_a_second_plan_stands_at_its_own_place()
    {
        Load("""
            objects:
              - name: Ground
                components:
                  FloorPlan: {cellSize: 1, ceilingThickness: 0, plan: ["..."]}
              - name: Flight
                position: [5, 0, 0]
                components:
                  FloorPlan: {cellSize: 1, floorThickness: 0, ceilingThickness: 0, stairsRise: 1, stepHeight: 0.25, plan: ["^", "^", "."]}
            """);
        // Rows 0 and 1 (z 1 to 3) rise north in four steps of 0.5 m.
        float Top(float z) => 5f - HitDistance(new Vector3(5.5f, 5f, z), -Vector3.UnitY);
        Assert.Equal(0.25f, Top(1.25f), 3);
        Assert.Equal(0.5f, Top(1.75f), 3);
        Assert.Equal(1f, Top(2.75f), 3);
        Assert.True(float.IsNaN(HitDistance(new Vector3(5.5f, 5f, 0.5f), -Vector3.UnitY)), "the floor cell has no slab: nothing under it");
        Assert.Equal(0f, 5f - HitDistance(new Vector3(1.5f, 5f, 0.5f), -Vector3.UnitY), 3);
    }

    [Fact]
    public void A_copy_builds_its_own_geometry_once_and_building_again_replaces_it()
    {
        var plan = Load(TwoRooms);
        var copy = Object.Instantiate(plan.gameObject);
        host.Step(1);
        Assert.Single(copy.GetComponentsInChildren<FloorPlanGeometry>());
        plan.Build();
        Assert.Single(plan.GetComponentsInChildren<FloorPlanGeometry>());
    }

    public static TheoryData<string, string, int, int, string> Faults => new()
    {
        {
            "a ragged row", """
            objects:
              - components:
                  FloorPlan:
                    plan:
                      - "####"
                      - "#.."
            """, 6, 17, "row 2 is 3 characters long, the first row 4"
        },
        {
            "an unknown character", """
            objects:
              - components:
                  FloorPlan:
                    plan: ["####", "#.x#"]
            """, 4, 27, "unknown character 'x' in row 2, column 3"
        },
        { "a cell size that is not a number", "objects: [{components: {FloorPlan: {cellSize: .nan}}}]", 1, 47, "FloorPlan.cellSize: .nan is not a finite number" },
        { "a cell size of nothing", "objects: [{components: {FloorPlan: {cellSize: 0}}}]", 1, 47, "cellSize must be a finite number above 0" },
        { "an endless wall", "objects: [{components: {FloorPlan: {wallHeight: .inf}}}]", 1, 49, "FloorPlan.wallHeight: .inf is not a finite number" },
        { "a negative wall", "objects: [{components: {FloorPlan: {wallThickness: -1}}}]", 1, 52, "wallThickness must be a finite number of 0 or more" },
        { "a material for a word", "objects: [{components: {FloorPlan: {materials: {\"#\": Default, floor: Default}}}}]", 1, 63, "\"floor\" is not a character of the plan" },
        { "a tag for the void", "objects: [{components: {FloorPlan: {tags: {\" \": Finish}}}}]", 1, 45, "\" \" is not a character of the plan" },
        { "a tag nobody defined", "objects: [{components: {FloorPlan: {tags: {\"<\": Brass}}}}]", 1, 45, "\"Brass\" is not a tag of the project settings" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported_at_its_line_and_column_and_the_rest_loads(string what, string yaml, int line, int column, string message)
    {
        var result = SceneManager.LoadSceneFromText(yaml, "Faulty");
        var error = Assert.Single(result.Errors);
        Assert.True(error.Line == line && error.Column == column && error.Message.Contains(message, StringComparison.Ordinal), $"{what}: got {error}");
        Assert.NotNull(result.Scene);
        host.Step(1);
        Assert.NotNull(Object.FindObjectOfType<FloorPlan>());
    }
}
