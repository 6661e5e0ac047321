/*
 * Runs the enemy with its sight distance set to zero and checks how it moves along its waypoints:
 * their order, the pauses at them, random picks, a missing route and an index past the end. Each
 * test gets its rooms from Blind, changes the brain's settings and then steps the game. Observers
 * added to BeforeFrame sample the enemy while it runs, so they must be registered before the
 * stepping starts. Stops turns the sampled feet positions into standing periods, and
 * NearestWaypoint ties a position back to a waypoint index.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The enemy's route: in order, with or without pauses, at random, and the two gaps a level can leave (no route, a start past its end).</summary>
public class EnemyRouteTests
{
    /// <summary>The enemy rooms with an enemy that never notices the player.</summary>
    static EnemyRooms Blind()
    {
        var rooms = new EnemyRooms();
        rooms.brain.seeDistance = 0f;
        return rooms;
    }

    /// <summary>Runs for a while and reports each stop (where, for how long) and the waypoint indices in turn.</summary>
    static List<(Vector3 at, float seconds)> Stops(EnemyRooms rooms, float seconds)
    {
        // A stop is a run of frames in which the feet move less than 0.1 mm, and it is recorded
        // once movement resumes. Stands of 0.25 s or less are dropped, so a brief hesitation does
        // not count. The frame count takes 60 frames to a second, so 30 s is 1800 steps.
        var stops = new List<(Vector3, float)>();
        float still = 0f;
        Vector3 last = rooms.EnemyFeet;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            rooms.game.Step();
            var now = rooms.EnemyFeet;
            if (Vector3.Distance(now, last) < 1e-4f) still += GameHarness.FrameTime;
            else
            {
                if (still > 0.25f) stops.Add((last, still));
                still = 0f;
            }
            last = now;
        }
        // The run can end while the enemy is standing; that stop is kept too, with only the time
        // stood so far.
        if (still > 0.25f) stops.Add((last, still));
        return stops;
    }

    /// <summary>
    /// Returns the index of the closest waypoint, the lower one on a tie. It says nothing about how
    /// close that is, so callers check the distance themselves, and the route must not be empty.
    /// </summary>
    static int NearestWaypoint(EnemyRooms rooms, Vector3 at)
    {
        var w = rooms.brain.Waypoints!.waypoints;
        int best = 0;
        for (int i = 1; i < w.Count; i++)
            if (Vector3.Distance(w[i].position, at) < Vector3.Distance(w[best].position, at)) best = i;
        return best;
    }

    [Fact]
    public void Without_pauses_the_enemy_walks_from_waypoint_to_waypoint_without_stopping()
    {
        using var rooms = Blind();
        rooms.brain.waypointPatrol = false;
        rooms.brain.GoZombiePatrol();       // out of the pause it began with
        var visited = new List<int>();
        var w = rooms.brain.Waypoints!.waypoints;
        // Records a waypoint when the feet come within 1 m of it, and skips it while it is still
        // the last one recorded, so the many frames spent passing one waypoint give a single
        // entry.
        rooms.game.BeforeFrame.Add(_ =>
        {
            for (int i = 0; i < w.Count; i++)
                if (Vector3.Distance(w[i].position, rooms.EnemyFeet) < 1f && (visited.Count == 0 || visited[^1] != i)) visited.Add(i);
        });
        var stops = Stops(rooms, 30f);
        Assert.True(stops.Count == 0, $"stopped at {string.Join("; ", stops)}");
        Assert.True(visited.Count >= 5, $"visited {string.Join(",", visited)}");
        // The order must wrap round: with four waypoints, 3 has to be followed by 0.
        for (int i = 1; i < visited.Count; i++) Assert.Equal((visited[i - 1] + 1) % w.Count, visited[i]);
        Assert.Equal(ZombieBrain.WalkState, rooms.AnimatorBool());
    }

    [Fact]
    public void With_pauses_the_enemy_stands_at_each_waypoint_for_one_second_or_more_but_less_than_its_patrol_time()
    {
        using var rooms = Blind();
        Assert.True(rooms.brain.waypointPatrol);
        int patrolling = 0;
        rooms.game.BeforeFrame.Add(_ => { if (rooms.AnimatorBool() == ZombieBrain.PatrolState) patrolling++; });
        var stops = Stops(rooms, 45f);
        Assert.True(stops.Count >= 4, $"{stops.Count} stops");
        var w = rooms.brain.Waypoints!.waypoints;
        foreach (var (at, seconds) in stops.Skip(1))   // the first pause began before the count
        {
            // The limits leave 0.1 s of slack below one second and 0.3 s above the longest pause;
            // a patrolTime of 5 would accept stands between 0.9 s and 4.3 s.
            Assert.True(seconds > 0.9f && seconds < rooms.brain.patrolTime - 1 + 0.3f, $"stood {seconds} s at {at}");
            Assert.True(Vector3.Distance(w[NearestWaypoint(rooms, at)].position, at) < 1f, $"stopped at {at}, away from every waypoint");
        }
        Assert.True(patrolling > 60);
    }

    [Fact]
    public void A_random_route_may_pick_the_waypoint_the_enemy_is_already_at()
    {
        using var rooms = Blind();
        // Building the rooms has already seeded the generator and run some frames, so seeding
        // again here fixes the draws from this point on. The test needs a repeat to turn up among
        // them.
        Umbrix.Engine.Random.InitState(15);
        rooms.brain.randomPatrol = true;
        // Children are destroyed from the last one down, so the indices still to be visited do not
        // shift.
        var route = rooms.brain.Waypoints!;
        // Two waypoints, so each leg picks the current one again half the time.
        for (int i = route.transform.childCount - 1; i >= 2; i--) EngineObject.DestroyImmediate(route.transform.GetChild(i).gameObject);
        rooms.game.Step(2);
        Assert.Equal(2, route.waypoints.Count);
        // A pick of the same waypoint shows as a second pause where the enemy already stands.
        var at = new List<int>();
        bool wasPatrol = false;
        rooms.game.BeforeFrame.Add(_ =>
        {
            // Only the change into the patrol state adds an entry. Two pauses at one waypoint
            // therefore count as two only because the state drops between them.
            bool patrol = rooms.AnimatorBool() == ZombieBrain.PatrolState;
            if (patrol && !wasPatrol) at.Add(NearestWaypoint(rooms, rooms.EnemyFeet));
            wasPatrol = patrol;
        });
        rooms.game.StepSeconds(60f);
        bool repeated = false;
        // Stops at 0, 1, 1, 0 set the flag at the third entry, which equals the one before it.
        for (int i = 1; i < at.Count; i++) repeated |= at[i] == at[i - 1];
        Assert.True(at.Count >= 6, $"{at.Count} stops");
        Assert.True(repeated, $"stops at {string.Join(",", at)}");
    }

    [Fact]
    public void An_enemy_with_no_route_keeps_to_the_place_it_started()
    {
        using var rooms = Blind();
        rooms.brain.Waypoints = null;
        var post = rooms.brain.Post;
        // This is about 3.6 m from the post, so ending up near the post proves that the enemy
        // walked back.
        rooms.PlaceEnemy(post + new Vector3(3f, 0f, -2f), 0f);
        rooms.game.StepSeconds(6f);
        Assert.True(Vector3.Distance(post, rooms.EnemyFeet) < rooms.brain.Agent!.stoppingDistance + 0.1f, $"back at its post {post}, at {rooms.EnemyFeet}");
        Assert.Equal(ZombieBrain.PatrolState, rooms.AnimatorBool());
        // Exactly one entry is allowed after six seconds of frames, so the message must not be
        // repeated every frame.
        Assert.Single(rooms.game.Log.Entries, e => e.Message.Contains("has no waypoints", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_past_the_end_of_the_route_begins_again_at_the_first_waypoint()
    {
        using var rooms = Blind();
        rooms.brain.waypointPatrol = false;
        Assert.True(rooms.game.StepUntil(() => !rooms.brain.Waiting, 300));
        // The index is set before the enemy is moved, with no frame in between, so the next choice
        // of destination already reads the 9.
        rooms.brain.path = 9;
        rooms.PlaceEnemy(new Vector3(0f, 0f, 28f), 0f);
        rooms.game.StepSeconds(0.5f);
        Assert.Equal(1, rooms.brain.path);   // heading for waypoint 0, the next one lined up
        Assert.True(Vector3.Distance(rooms.brain.Agent!.destination, rooms.brain.Waypoints!.waypoints[0].position) < 0.8f);
        Assert.Single(rooms.game.Log.Entries, e => e.Message.Contains("is not on its route", StringComparison.Ordinal));
    }
}
