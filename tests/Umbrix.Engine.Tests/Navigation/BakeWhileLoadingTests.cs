using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>
/// A scene with an agent that may walk has its walkable area baked while it loads, so the agent's
/// first path does not bake; what changes the colliders after that still shows in its paths.
/// </summary>
public class BakeWhileLoadingTests
{
    /// <summary>A 20 m floor, a wall across it at z = 0 from x = −10 to 6 (the way round is at x 6..10), and the agent's object.</summary>
    static string Room(string agentObject) => $"""
        objects:
          - name: Floor
            position: [0, -0.5, 0]
            components:
              BoxCollider: {"{size: [20, 1, 20]}"}
          - name: Wall
            position: [-2, 1.5, 0]
            components:
              BoxCollider: {"{size: [16, 3, 0.3]}"}
        {agentObject}
        """;

    const string Walker = """
          - name: Walker
            position: [-5, 0, -5]
            components:
              NavMeshAgent: {}
        """;

    static NavigationSystem Nav => NavigationSystem.Instance;

    [Theory]
    [InlineData(Walker, true)]
    // The enemy waiting switched off until the level wakes it.
    [InlineData("  - {name: Walker, active: false, position: [-5, 0, -5], components: {NavMeshAgent: {}}}", true)]
    // A menu's posed figure, its agent switched off: no bake until something asks.
    [InlineData("  - {name: Walker, position: [-5, 0, -5], components: {NavMeshAgent: {enabled: false}}}", false)]
    [InlineData("", false)]
    public void A_scene_with_an_agent_that_may_walk_is_baked_by_the_end_of_its_load(string agentObject, bool bakedAtLoad)
    {
        var h = GameHarness.FromText(Room(agentObject));
        Assert.Equal(bakedAtLoad, Nav.HasMesh);
        Assert.Equal(bakedAtLoad ? 1 : 0, Nav.BakeCount);

        h.Step(3);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.length > 20f, $"the path did not go round the wall: {path.length}");
        Assert.Equal(1, Nav.BakeCount);   // baked once either way: at the load, or on this first use
    }

    [Fact]
    public void A_wall_built_after_the_load_is_in_the_first_path_and_an_unchanged_level_is_not_baked_again()
    {
        var h = GameHarness.FromText(Room(Walker));
        // The way round the wall's east end is closed before anything asks for a path (the agent
        // asks in its first frame).
        var post = new GameObject("Post");
        post.transform.position = new Vector3(8f, 1.5f, 0f);
        post.AddComponent<BoxCollider>().size = new Vector3(4f, 3f, 0.3f);

        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.Equal(2, Nav.BakeCount);

        // Later uses find the area current and leave it be, until a change is announced by a bake.
        NavMesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), NavMesh.AllAreas, path);
        Assert.Equal(2, Nav.BakeCount);
        Object.Destroy(post);
        h.Step();
        NavMesh.Bake();
        NavMesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void A_scene_loaded_beside_the_level_bakes_the_area_again_at_once()
    {
        var h = GameHarness.FromText(Room(Walker));
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

        // A second part of the level closes the way round the wall.
        SceneManager.LoadSceneFromText("""
            objects:
              - name: Post
                position: [8, 1.5, 0]
                components:
                  BoxCollider: {size: [4, 3, 0.3]}
            """, "Annex", LoadSceneMode.Additive).ThrowIfErrors();
        Assert.True(Nav.HasMesh);
        Assert.Equal(2, Nav.BakeCount);
        NavMesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.Equal(2, Nav.BakeCount);
        h.Step();
    }
}
