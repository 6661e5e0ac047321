using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;

/// <summary>A level's collider moved in play: the walkable area baked again round it only, and the same as a whole bake.</summary>
public class AreaUpdateTests
{
    readonly HeadlessHost host;

    public AreaUpdateTests()
    {
        Runtime.Reset();
        host = Host();
        Floor();
        // a wall across the room with a doorway at x = 2; a stair block and a table on the far side,
        // so the spliced part has other floors and edges in it
        Box("WallLeft", new Vector3(-4.35f, 1.5f, 0f), new Vector3(11.3f, 3f, 0.3f));
        Box("WallRight", new Vector3(6.35f, 1.5f, 0f), new Vector3(7.3f, 3f, 0.3f));
        Box("Step", new Vector3(2.6f, 0.15f, 2.2f), new Vector3(1.2f, 0.3f, 1.2f));
        Box("Table", new Vector3(0.8f, 0.8f, 1.6f), new Vector3(1f, 0.1f, 0.8f));
    }

    static void AssertSameArea(NavMeshData expected, NavMeshData actual)
    {
        Assert.Equal((expected.width, expected.depth, expected.NodeCount), (actual.width, actual.depth, actual.NodeCount));
        Assert.Equal(expected.columnStart, actual.columnStart);
        Assert.Equal(expected.nodeColumn, actual.nodeColumn);
        for (int n = 0; n < expected.NodeCount; n++) Assert.True(MathF.Abs(expected.nodeY[n] - actual.nodeY[n]) < 1e-4f, $"node {n}");
        Assert.Equal(expected.links, actual.links);
    }

    static bool Through(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        return NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.PathComplete;
    }

    [Theory]
    [InlineData("moved away", 0f, -20f)]      // as the pit's blocker drops out of its doorway
    [InlineData("moved along", -1.6f, 0f)]    // shifted half out of the doorway
    [InlineData("switched off", 0f, 0f)]
    public void A_watched_blocker_that_goes_opens_the_way_as_a_whole_bake_would(string how, float dx, float dy)
    {
        var blocker = Box("Blocker", new Vector3(2f, 1.15f, 0f), new Vector3(1.5f, 2.3f, 0.6f));
        var watch = blocker.gameObject.AddComponent<NavMeshAreaWatch>();
        var (here, there) = (new Vector3(2f, 0f, -3f), new Vector3(2f, 0f, 4f));
        host.Step(2);
        Assert.False(Through(here, there), "the blocked doorway is walkable");
        int bakes = NavigationSystem.Instance.BakeCount;

        if (how == "switched off") blocker.enabled = false;
        else blocker.transform.position += new Vector3(dx, dy, 0f);
        host.StepSeconds(watch.settle + 0.1f);

        Assert.Equal(1, watch.Rebakes);
        Assert.Equal(bakes, NavigationSystem.Instance.BakeCount);   // no whole bake
        Assert.True(Through(here, there), $"{how}: the doorway is still closed to agents");
        var spliced = NavigationSystem.Instance.Mesh;
        AssertSameArea(NavMeshBaker.Bake(NavMeshBaker.Sources(NavMesh.settings), NavMesh.settings), spliced);
    }

    [Fact]
    public void A_blocker_put_back_closes_the_way_again_and_one_that_keeps_moving_waits_till_it_stops()
    {
        var blocker = Box("Blocker", new Vector3(2f, 1.15f, 0f), new Vector3(1.5f, 2.3f, 0.6f));
        var watch = blocker.gameObject.AddComponent<NavMeshAreaWatch>();
        var (here, there) = (new Vector3(2f, 0f, -3f), new Vector3(2f, 0f, 4f));
        host.Step(2);
        // slid out of the doorway over a second: baked once, when it stops
        for (int i = 0; i < 50; i++) { blocker.transform.position += new Vector3(0.06f, 0f, 0f); host.Step(); }
        host.StepSeconds(watch.settle + 0.1f);
        Assert.Equal(1, watch.Rebakes);
        Assert.True(Through(here, there));

        blocker.transform.position = new Vector3(2f, 1.15f, 0f);
        host.StepSeconds(watch.settle + 0.1f);
        Assert.Equal(2, watch.Rebakes);
        Assert.False(Through(here, there), "the doorway blocked again is still open to agents");
        AssertSameArea(NavMeshBaker.Bake(NavMeshBaker.Sources(NavMesh.settings), NavMesh.settings), NavigationSystem.Instance.Mesh);
    }
}
