/*
 * Checks the walkable area and the agents that walk on it: which doorways, steps and ramps are
 * open, where paths end, and how an agent speeds up, stops and resumes. The constructor resets the
 * runtime and lays a floor; a test adds its obstacles before the first query, since the area is
 * baked from the colliders when it is first needed. Some tests only ask NavMesh for a path and
 * read its status and corners, while others send an agent and step the host to see where it gets
 * to.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;

public class NavigationTests
{
    readonly Umbrix.Engine.HeadlessHost host;

    public NavigationTests()
    {
        Runtime.Reset();
        host = Host();
        Floor();
    }

    /// <summary>
    /// Builds an agent with its feet at the given point. Make runs the callback before it returns,
    /// so the agent is already set when it is handed back.
    /// </summary>
    static NavMeshAgent Agent(Vector3 at, float stoppingDistance = 0f)
    {
        NavMeshAgent? agent = null;
        Make("Enemy", at, go =>
        {
            go.AddComponent<CapsuleCollider>().center = new Vector3(0f, 1f, 0f); // its own body never blocks its paths
            agent = go.AddComponent<NavMeshAgent>();
            agent.stoppingDistance = stoppingDistance;
        });
        return agent!;
    }

    /// <summary>A wall across the floor at z = 0 with a gap of the given width centred on x = <paramref name="at"/>.</summary>
    static void WallWithGap(float gap, float at = 0f)
    {
        // Each piece is 10 − half long, so the wall runs from at − 10 to at + 10. For a gap of 1.1
        // at 0.03, half is 0.55 and len 9.45: the left piece ends at x = −0.52 and the right one
        // starts at 0.58.
        float half = gap * 0.5f;
        float len = 10f - half;
        Box("WallLeft", new Vector3(at - half - len * 0.5f, 1.5f, 0f), new Vector3(len, 3f, 0.3f));
        Box("WallRight", new Vector3(at + half + len * 0.5f, 1.5f, 0f), new Vector3(len, 3f, 0.3f));
    }

    [Fact]
    public void AgentWalksAroundAnObstacleAndStopsWithinItsStoppingDistance()
    {
        Box("Crates", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 1f));
        var agent = Agent(new Vector3(0.3f, 0f, -5f), stoppingDistance: 0.5f);
        var goal = new Vector3(0f, 0f, 5f);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.False(agent.pathPending);
        float widest = 0f;
        // Ends when the path is done, or when the agent is both within its stopping distance and
        // nearly still. The cap of 600 steps keeps a stuck agent from looping for ever; the
        // distance check below then fails.
        for (int i = 0; i < 600 && (agent.hasPath && (agent.remainingDistance > agent.stoppingDistance || agent.velocity.LengthSquared() > 0.05f)); i++)
        {
            host.Step(1);
            var p = agent.transform.position;
            widest = MathF.Max(widest, MathF.Abs(p.X));
            // Clear of the crates' footprint (x ±3, z ±0.5) by most of its radius, round the corners too.
            float dx = MathF.Max(MathF.Abs(p.X) - 3f, 0f), dz = MathF.Max(MathF.Abs(p.Z) - 0.5f, 0f);
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.4f, $"walked into the crates at {p}");
            Assert.Equal(0f, p.Y, 3); // feet on the floor
        }
        host.Step(30);
        float left = Vector3.Distance(agent.transform.position, goal);
        Assert.InRange(left, 0.3f, 0.6f);
        // The crates end at x = 3 and the agent's radius is 0.5, so its centre has to swing out to
        // about 3.5 to get past.
        Assert.True(widest > 3.4f, "went round the end of the crates");
        Assert.True(agent.velocity.LengthSquared() <= 0.05f);
        // It faces the way it walked: the last leg was towards +Z.
        Assert.True(agent.transform.forward.Z > 0.5f, $"forward {agent.transform.forward}");
    }

    // The agent is 1 m wide (radius 0.5). A doorway 10 % wider is open wherever it falls on the
    // bake's grid; one narrower than the agent is closed.
    [Theory]
    [InlineData(0.8f, 0f, false)]
    [InlineData(0.95f, 0f, false)]
    [InlineData(0.95f, 0.04f, false)]
    [InlineData(0.95f, 0.09f, false)]
    [InlineData(1.1f, 0f, true)]
    [InlineData(1.1f, 0.03f, true)]
    [InlineData(1.1f, 0.06f, true)]
    [InlineData(1.1f, 0.11f, true)]
    [InlineData(2f, 0f, true)]
    public void DoorwayNarrowerThanTheAgentIsClosed(float gap, float at, bool open)
    {
        WallWithGap(gap, at);
        var path = new NavMeshPath();
        // True is returned for the closed doorways too, because a partial path is still a path;
        // only the status tells the two apart.
        Assert.True(NavMesh.CalculatePath(new Vector3(at, 0f, -5f), new Vector3(at, 0f, 5f), NavMesh.AllAreas, path));
        Assert.Equal(open ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        if (open)
        {
            Assert.Equal(5f, end.Z, 2);
            Assert.InRange(path.length, 10f, 10.3f); // straight through the doorway
        }
        else
        {
            Assert.True(end.Z < 0f, $"stops on its own side, at {end}");
        }
    }

    [Fact]
    public void AgentThroughATooNarrowDoorwayStopsOnItsSide()
    {
        // The wall's near face is at z = −0.15, so an agent of radius 0.5 halts with its centre
        // near −0.65, well short of the −0.4 checked below.
        WallWithGap(0.8f);
        var agent = Agent(new Vector3(0f, 0f, -5f));
        agent.SetDestination(new Vector3(0f, 0f, 5f));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        host.StepSeconds(6f);
        Assert.True(agent.transform.position.Z < -0.4f, $"at {agent.transform.position}");
    }

    [Fact]
    public void DestinationOffTheWalkableAreaLeadsToTheNearestReachablePoint()
    {
        var agent = Agent(new Vector3(0f, 0f, 0f));
        agent.SetDestination(new Vector3(0f, 0f, 30f)); // beyond the floor's far edge at z = 10
        // Read before any step: the destination is already the point the path can reach, not the z
        // = 30 asked for.
        var end = agent.destination;
        Assert.InRange(end.Z, 9f, 10f);
        host.StepSeconds(8f);
        Assert.InRange(agent.transform.position.Z, 9f, 10f);

        // The point is 4 m above the floor, within the 5 m search distance, and the hit lies on
        // the floor below it. From 40 m up nothing is in range and the call returns false.
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 4f, 0f), out var hit, 5f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.position.Y, 3);
        Assert.InRange(hit.position.X, 2.8f, 3.2f);
        Assert.False(NavMesh.SamplePosition(new Vector3(3f, 40f, 0f), out _, 5f, NavMesh.AllAreas));
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    public void PlatformsWithinTheStepHeightAreReachable(float rise, bool reachable)
    {
        // Centred at half its height, the box stands on the floor with its top at y = rise. The
        // two cases lie on either side of the step height.
        Box("Platform", new Vector3(0f, rise * 0.5f, 5f), new Vector3(6f, rise, 4f));
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0f, 0f, -3f), new Vector3(0f, rise, 5f), NavMesh.AllAreas, path);
        Assert.Equal(reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
        if (reachable) Assert.Equal(rise, path.corners[^1].Y, 2);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void RampsWithinTheMaxSlopeAreWalkable(float degrees, bool walkable)
    {
        // A ramp rising towards +Z from z = 2 up to a landing; the landing is reachable only over the ramp.
        // run and rise are those of half the ramp.
        float a = degrees * Umbrix.Engine.Mathf.Deg2Rad, run = 3f * MathF.Cos(a), rise = 3f * MathF.Sin(a);
        // At 30° run is 2.6 and rise 1.5, so the ramp's surface climbs from z = 2 at the floor to
        // y = 3 at z = 7.2.
        Make("Ramp", Vector3.Zero, go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 6f);
            // A negative turn about X lifts the +Z end.
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            // The box is 0.2 thick, so its centre is shifted 0.1 inwards, square to the slope.
            // That makes the top face, not the middle of the box, meet the floor at z = 2 and the
            // landing's edge.
            go.transform.position = new Vector3(0f, rise - 0.1f * MathF.Cos(a), 2f + run + 0.1f * MathF.Sin(a));
        });
        Box("Landing", new Vector3(0f, 2f * rise - 0.5f, 2f + 2f * run + 2f), new Vector3(4f, 1f, 4f));
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0f, 0f, -3f), new Vector3(0f, 2f * rise, 2f + 2f * run + 2f), NavMesh.AllAreas, path);
        Assert.Equal(walkable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
    }

    [Fact]
    public void WalkableAreaIsBakedFromMeshCollidersToo()
    {
        // Clears the floor laid by the constructor, so the terrace's mesh is the only surface to
        // bake.
        Runtime.Reset();
        Make("Terrace", new Vector3(0f, 2f, 0f), go => go.AddComponent<MeshCollider>().sharedMesh = Umbrix.Engine.MeshPrimitives.Plane(8f, 4));
        Assert.True(NavMesh.SamplePosition(new Vector3(1f, 3f, 1f), out var hit, 2f, NavMesh.AllAreas));
        Assert.Equal(2f, hit.position.Y, 2);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(-2f, 2f, -2f), new Vector3(2f, 2f, 2f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Just the start and the end: nothing is in the way, so the path has no corner between
        // them.
        Assert.Equal(2, path.corners.Length);
    }

    [Fact]
    public void StoppedAgentHoldsStillAndResumesItsPath()
    {
        var agent = Agent(new Vector3(0f, 0f, -5f));
        agent.SetDestination(new Vector3(0f, 0f, 5f));
        host.StepSeconds(1f);
        agent.Stop();
        host.StepSeconds(1f); // brakes to a halt
        var held = agent.transform.position;
        host.StepSeconds(1f);
        // Exact equality, with no tolerance: a stopped agent must not creep at all.
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.isStopped);
        // No new destination is given; Stop kept the path, and the agent goes on along it.
        agent.Resume();
        host.StepSeconds(6f);
        Assert.InRange(agent.transform.position.Z, 4.9f, 5.1f);
        Assert.False(agent.hasPath); // arrived: the path is done
        agent.SetDestination(new Vector3(3f, 0f, 5f));
        agent.ResetPath();
        host.StepSeconds(1f);
        // Had the path to x = 3 survived the reset, a second of walking would have taken the agent
        // out of this range.
        Assert.InRange(agent.transform.position.X, -0.1f, 0.1f);
    }

    [Fact]
    public void AgentAcceleratesUpToItsSpeed()
    {
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.speed = 2f;
        agent.acceleration = 4f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        host.StepSeconds(0.25f);
        Assert.InRange(agent.velocity.Length(), 0.9f, 1.1f); // 4 m/s² for a quarter second
        // At 4 m/s² another second would bring it to 5 m/s; the speed of 2 caps it. The goal is 16
        // m from the start, so it is not yet slowing to arrive.
        host.StepSeconds(1f);
        Assert.Equal(2f, agent.velocity.Length(), 2);
        Assert.Equal(2f, agent.desiredVelocity.Length(), 2);
    }
}
