using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;

/// <summary>The walkable area's path search itself: what it picks for an unreachable target, and that it leaves nothing behind.</summary>
public class PathSearchTests
{
    readonly NavMeshData mesh;

    public PathSearchTests()
    {
        Runtime.Reset();
        Host();
        Floor();
        // A block too high to step onto (its top is an island of its own) and a second floor
        // apart from the first, with a gap no agent crosses.
        Box("Block", new Vector3(4f, 1f, 4f), new Vector3(3f, 2f, 3f));
        Box("FarFloor", new Vector3(16f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        mesh = NavigationSystem.Instance.Mesh;
    }

    // Every node in turn, the lowest-numbered of equally near ones: what the rings must give.
    static int NearestByScan(NavMeshData m, int island, Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int n = 0; n < m.NodeCount; n++)
            if (m.island[n] == island && Vector3.DistanceSquared(m.Position(n), p) < bestD) { bestD = Vector3.DistanceSquared(m.Position(n), p); best = n; }
        return best;
    }

    [Fact]
    public void The_nearest_node_of_an_island_is_the_one_a_scan_of_every_node_finds()
    {
        int floor = mesh.island[mesh.NodeAt(0f, 0f, -5f, 0.5f)];
        int block = mesh.island[mesh.NodeAt(4f, 2f, 4f, 0.5f)];
        int far = mesh.island[mesh.NodeAt(16f, 0f, 0f, 0.5f)];
        Assert.Equal(3, new[] { floor, block, far }.Distinct().Count());
        var points = new Vector3[]
        {
            new(0f, 0f, 0f), new(4f, 2f, 4f), new(4f, 0f, 4f), new(16f, 0f, 0f), new(13.1f, 0f, 2.7f),
            new(-30f, 0f, 0f), new(0f, 5f, 40f), new(50f, -3f, -50f), new(1e5f, 0f, 0f), new(-1e9f, 0f, 3f),
            new(0.0415f, 0f, 0.0415f), // on a cell's corner: ties between the nodes round it
        };
        foreach (var p in points)
            foreach (int island in new[] { floor, block, far })
                Assert.Equal((p, island, NearestByScan(mesh, island, p)), (p, island, mesh.NearestInIsland(island, p)));
        Assert.Equal(-1, mesh.NearestInIsland(int.MaxValue, Vector3.Zero));
    }

    [Fact]
    public void A_search_allocates_nothing_its_arrays_were_made_with_the_bake()
    {
        var path = new NavMeshPath();
        (Vector3 from, Vector3 to)[] trips =
        [
            (new(-8f, 0f, -8f), new(8f, 0f, 8f)),     // round the block
            (new(-8f, 0f, 8f), new(4f, 2f, 4f)),      // onto the block: partial, to its foot
            (new(0f, 0f, -9f), new(16f, 0f, 0f)),     // to the far floor: partial, to the near edge
            (new(0f, 0f, 0f), new(0f, 0f, 0.5f)),
        ];
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(NavMesh.CalculatePath(trips[0].from, trips[0].to, NavMesh.AllAreas, path));
        // The first search may size the corner list it fills; the node arrays (about a megabyte
        // for this floor) were made with the bake.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 * 1024);

        foreach (var (from, to) in trips) NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        var statuses = new NavMeshPathStatus[trips.Length];
        bool found = true;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < trips.Length; i++)
            {
                found &= NavMesh.CalculatePath(trips[i].from, trips[i].to, NavMesh.AllAreas, path);
                statuses[i] = path.status;
            }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(found);
        Assert.Equal(0L, allocated);
        Assert.Equal(new[] { NavMeshPathStatus.PathComplete, NavMeshPathStatus.PathPartial, NavMeshPathStatus.PathPartial, NavMeshPathStatus.PathComplete }, statuses);
    }
}
