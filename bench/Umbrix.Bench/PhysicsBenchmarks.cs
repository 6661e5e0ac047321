/*
 * Two benchmark classes share one generated level. PhysicsBenchmarks builds it twice, as engine
 * objects and as a bare Jitter2 world, from the same StaticBoxes, BodyPositions and Room, so that
 * both sides step the same scene. Its benchmarks change the world they run on: bodies move, and
 * the capsule circles on an angle kept between calls. NavigationBenchmarks puts only the floor and
 * static boxes into the engine, bakes them, and measures the bake and a path query. In both
 * classes Setup must run first, and it clears the global runtime.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// A level-sized physics step: a 60 × 60 m floor, 500 static boxes (walls and props), 30 bodies,
/// one character capsule moving every frame and 10 rays per frame — through the engine, and the
/// same scene stepped by Jitter2 alone for comparison.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    CharacterController cc = null!;
    /// <summary>
    /// Where the engine's capsule is on its circle, in radians. It is kept between calls and shared
    /// by EngineStep and CapsuleMove.
    /// </summary>
    float angle;
    /// <summary>
    /// Filled once in Setup and used by both the engine's rays and Jitter2's, so the two cast
    /// identical rays.
    /// </summary>
    readonly Vector3[] rayOrigins = new Vector3[10];
    readonly Vector3[] rayDirs = new Vector3[10];

    World raw = null!;
    RigidBody rawCapsule = null!;
    RigidBodyShape rawCapsuleShape = null!;
    /// <summary>
    /// Keeps the capsule's sweeps from hitting the capsule itself, which stands in the same tree.
    /// </summary>
    DynamicTree.SweepCastFilterPre notTheCapsule = null!;

    /// <summary>
    /// 500 static boxes laid out like a level: 8 × 8 rooms of 7 m with a 1.6 m doorway in the middle
    /// of every wall (288 wall pieces, 3 m high) and 212 props kept off each room's central cross.
    /// </summary>
    public static IEnumerable<(Vector3 pos, Vector3 size)> StaticBoxes()
    {
        // Nine wall lines in each direction run from -28 to 28. Each 7 m segment leaves 5.4 m of
        // wall around its door, so a piece is 2.7 m long, and 9 lines × 8 segments × 4 pieces
        // gives the 288.
        const float room = 7f, door = 1.6f, start = -28f;
        float piece = (room - door) * 0.5f;
        for (int line = 0; line <= 8; line++)
        {
            float at = start + line * room;
            for (int seg = 0; seg < 8; seg++)
            {
                float s0 = start + seg * room;
                // Centres of the two pieces beside the door. For the segment starting at -28 they
                // are -26.65 and -22.35, so the wall covers -28 to -25.3 and -23.7 to -21, with
                // 1.6 m open between.
                float c1 = s0 + piece * 0.5f, c2 = s0 + room - piece * 0.5f;
                yield return (new Vector3(at, 1.5f, c1), new Vector3(0.2f, 3f, piece));
                yield return (new Vector3(at, 1.5f, c2), new Vector3(0.2f, 3f, piece));
                yield return (new Vector3(c1, 1.5f, at), new Vector3(piece, 3f, 0.2f));
                yield return (new Vector3(c2, 1.5f, at), new Vector3(piece, 3f, 0.2f));
            }
        }
        // The fixed seed makes every enumeration yield the same props, which the engine scene, the
        // Jitter2 scene and the navigation scene rely on.
        var rng = new System.Random(7);
        int props = 0;
        while (props < 212)
        {
            int rx = rng.Next(8), rz = rng.Next(8);
            float lx = ((float)rng.NextDouble() - 0.5f) * 5.6f, lz = ((float)rng.NextDouble() - 0.5f) * 5.6f;
            // A prop too near either centre line is drawn again without being counted. Centres lie
            // 1.4 to 2.8 m out and a prop is at most 0.6 m from centre to side, so 0.8 m stays
            // free on each side of the line, half a doorway, and the walls are not entered.
            if (MathF.Abs(lx) < 1.4f || MathF.Abs(lz) < 1.4f) continue;
            float sx = 0.4f + (float)rng.NextDouble() * 0.8f, sz = 0.4f + (float)rng.NextDouble() * 0.8f, sy = 0.4f + (float)rng.NextDouble() * 1.2f;
            // Half the height as y puts the prop's underside on the floor at y = 0.
            yield return (new Vector3(start + (rx + 0.5f) * room + lx, sy * 0.5f, start + (rz + 0.5f) * room + lz), new Vector3(sx, sy, sz));
            props++;
        }
    }

    /// <summary>Centre of room (x, z).</summary>
    public static Vector3 Room(int x, int z) => new(-28f + (x + 0.5f) * 7f, 0f, -28f + (z + 0.5f) * 7f);

    /// <summary>
    /// One body per room, in every second row, at three starting heights. Body 29 goes to room (5,
    /// 6) at 0.5 + 2 × 0.8 = 2.1 m, and falls from there.
    /// </summary>
    public static IEnumerable<Vector3> BodyPositions()
    {
        for (int i = 0; i < 30; i++) yield return Room(i % 8, (i / 8) * 2) + new Vector3(0f, 0.5f + (i % 3) * 0.8f, 0.4f);
    }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Add("Floor", new Vector3(0f, -0.5f, 0f), go => go.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f));
        int n = 0;
        foreach (var (pos, size) in StaticBoxes())
            Add("Static" + n++, pos, go => go.AddComponent<BoxCollider>().size = size);
        int b = 0;
        foreach (var pos in BodyPositions())
        {
            // Add runs this function before it returns, so b is still this body's index: even ones
            // become boxes, odd ones spheres. SetupRaw uses the same rule.
            Add("Body" + b, pos, go =>
            {
                if (b % 2 == 0) go.AddComponent<BoxCollider>().size = new Vector3(0.6f);
                else go.AddComponent<SphereCollider>().radius = 0.3f;
                go.AddComponent<Rigidbody>().mass = 2f;
            });
            b++;
        }
        // This is the point at angle 0 of the 1.2 m circle that the moves follow.
        cc = Add("Player", Room(4, 4) + new Vector3(1.2f, 1.05f, 0f), go => go.AddComponent<CharacterController>()).GetComponent<CharacterController>()!;
        var rng = new System.Random(3);
        for (int i = 0; i < 10; i++)
        {
            // Rays start 1.2 m up in the room centres and head mostly along +z, slightly down and
            // up to about 27° to either side.
            rayOrigins[i] = Room(i % 8, i / 2) + new Vector3(0f, 1.2f, 0f);
            rayDirs[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -0.05f, 1f));
        }
        for (int i = 0; i < 50; i++) EngineStep(); // past the first impacts

        // The rays must be filled in before this, because RawStepFair casts them. The raw world
        // gets the same 50 settling steps as the engine's.
        SetupRaw();
        for (int i = 0; i < 50; i++) RawStepFair();
    }

    /// <summary>
    /// The object stays inactive until its position and components are set, so it enters the
    /// physics world complete and in place.
    /// </summary>
    static GameObject Add(string name, Vector3 pos, Action<GameObject> setup)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = pos;
        setup(go);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// The hit count is returned so that BenchmarkDotNet consumes it and the ray casts cannot be
    /// optimised away.
    /// </summary>
    [Benchmark(Description = "engine: step + capsule move + 10 rays (500 static, 30 bodies)")]
    public int EngineStep()
    {
        // 0.02 rad on a 1.2 m circle is 2.4 cm a call, or 1.2 m/s at 0.02 s a step.
        angle += 0.02f;
        var want = Room(4, 4) + new Vector3(MathF.Cos(angle) * 1.2f, 1.05f, MathF.Sin(angle) * 1.2f);
        // The move is taken from where the capsule really is, so anything that blocked it is made
        // up for later. The extra 5 cm down presses it to the ground.
        cc.Move(want - cc.transform.position + new Vector3(0f, -0.05f, 0f));
        int hits = 0;
        for (int i = 0; i < 10; i++)
            if (Physics.Raycast(rayOrigins[i], rayDirs[i], out _, 60f)) hits++;
        PhysicsWorld.Instance.FixedStep(0.02f);
        return hits;
    }

    [Benchmark(Description = "engine: the step alone")]
    public void EngineStepOnly() => PhysicsWorld.Instance.FixedStep(0.02f);

    /// <summary>
    /// No physics step runs here, so the other bodies stand still between calls while the capsule
    /// goes on round its circle.
    /// </summary>
    [Benchmark(Description = "engine: one capsule move")]
    public CollisionFlags CapsuleMove()
    {
        angle += 0.02f;
        var want = Room(4, 4) + new Vector3(MathF.Cos(angle) * 1.2f, 1.05f, MathF.Sin(angle) * 1.2f);
        return cc.Move(want - cc.transform.position + new Vector3(0f, -0.05f, 0f));
    }

    [Benchmark(Description = "engine: 10 rays")]
    public int TenRays()
    {
        int hits = 0;
        for (int i = 0; i < 10; i++)
            if (Physics.Raycast(rayOrigins[i], rayDirs[i], out _, 60f)) hits++;
        return hits;
    }

    /// <summary>
    /// The second argument keeps Jitter2 on the calling thread.
    /// </summary>
    [Benchmark(Description = "Jitter2 alone: the step alone")]
    public void RawStepOnly() => raw.Step(0.02f, false);

    void SetupRaw()
    {
        raw = new World { SubstepCount = 2, AllowDeactivation = true };
        // Placed before their shapes are added, as the engine does: the tree is built where they stand.
        var floor = raw.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(60f, 1f, 60f));
        foreach (var (pos, size) in StaticBoxes())
        {
            var s = raw.CreateRigidBody();
            s.MotionType = MotionType.Static;
            s.Position = pos;
            s.AddShape(new BoxShape(size));
        }
        int b = 0;
        foreach (var pos in BodyPositions())
        {
            var body = raw.CreateRigidBody();
            body.Position = pos;
            body.EnableCcd = true;
            body.AddShape(b % 2 == 0 ? new BoxShape(0.6f) : new SphereShape(0.3f));
            // Set after the shape, since adding a shape works out mass and inertia anew and would
            // overwrite it.
            body.SetMassInertia(2f);
            // The same bodies as the engine's: a Rigidbody's drag 0 and angular drag 0.05 at 0.02 s a step
            // (Jitter2's own defaults, 0.002 and 0.005, let rolling spheres settle sooner: a different scene).
            body.Damping = (0f, 0.05f * 0.02f / (1f + 0.05f * 0.02f));
            b++;
        }
        rawCapsule = raw.CreateRigidBody();
        // A kinematic body is not pushed by contacts or gravity; it stands where the move code
        // places it.
        rawCapsule.MotionType = MotionType.Kinematic;
        rawCapsule.Position = Room(4, 4) + new Vector3(1.2f, 1.05f, 0f);
        // Radius 0.5 and a 1 m cylinder make 2 m in all, so the feet are 1 m below the centre.
        // RawStepUp counts on that.
        rawCapsuleShape = new CapsuleShape(0.5f, 1f);
        rawCapsule.AddShape(rawCapsuleShape);
        notTheCapsule = proxy => proxy != rawCapsuleShape;
    }

    /// <summary>
    /// A character move with Jitter2 alone, for a fair comparison with <see cref="CharacterController.Move"/>:
    /// the same capsule (radius 0.5, 2 m), skin (0.08), step offset (0.3) and slope limit (45°), and the
    /// same collide-and-slide: sideways, each pass up to five sweeps that stop a skin short of the hit
    /// and slide along it; when blocked, the step (up, across, down onto walkable ground, taken when it
    /// gets further); then downwards, stopping on walkable ground; then the body is placed. Without
    /// what the engine adds: filters by layer and ignored pairs, the depenetration, hit reports,
    /// collision flags and the transform.
    /// </summary>
    JVector RawCharacterMove(JVector motion)
    {
        JVector c = rawCapsule.Position;
        var side = new JVector(motion.X, 0f, motion.Z);
        if (side.LengthSquared() > 1e-12f)
        {
            JVector plain = RawSlide(c, side, down: false);
            float got = Horizontal(plain - c), wanted = side.Length();
            // The step is tried only when the plain slide fell short and the motion is not
            // upwards, and kept only when it gets measurably further. Otherwise the plain result
            // stands.
            if (got < wanted - 1e-4f && motion.Y <= 0f && RawStepUp(c, side, out var stepped) && Horizontal(stepped - c) > got + 1e-4f) c = stepped;
            else c = plain;
        }
        if (motion.Y < 0f) c = RawSlide(c, new JVector(0f, motion.Y, 0f), down: true);
        rawCapsule.Position = c;
        return c;
    }

    /// <summary>
    /// 0.7070 is just under the cosine of 45° (0.7071), so a slope of exactly 45° still counts as
    /// walkable despite rounding.
    /// </summary>
    const float RawSkin = 0.08f, RawWalkableY = 0.7070f, RawStepOffset = 0.3f;

    static float Horizontal(JVector v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>
    /// Tries to get over an obstacle: up, across, then down onto ground. On false the result holds
    /// a raised position that the caller must not use.
    /// </summary>
    bool RawStepUp(JVector c, JVector side, out JVector result)
    {
        JVector up = RawSlide(c, new JVector(0f, RawStepOffset, 0f), down: false);
        // A low ceiling can cut the climb short, so the sweep down uses the height actually
        // gained.
        float rise = up.Y - c.Y;
        result = RawSlide(up, side, down: false);
        JQuaternion ori = JQuaternion.Identity;
        JVector down = -JVector.UnitY;
        // Fails when nothing lies below, when the ground is too steep, or when it is higher than
        // one step above the old feet. With the centre at 1.05 the feet are at 0.05, so ground up
        // to 0.351 is accepted.
        if (!raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, in ori, in result, in down, rise + RawSkin * 2f, notTheCapsule, null,
                out _, out _, out var pointB, out var normal, out float dist)
            || -normal.Y < RawWalkableY || pointB.Y > c.Y - 1f + RawStepOffset + 1e-3f)
            return false;
        result -= new JVector(0f, MathF.Max(0f, dist - RawSkin), 0f);
        return true;
    }

    /// <summary>
    /// Moves the capsule centre along the wanted motion, turning what is left along each surface it
    /// meets, and returns the new centre. The body itself is not moved. Five passes bound the work,
    /// and motion left after them is dropped.
    /// </summary>
    JVector RawSlide(JVector c, JVector move, bool down)
    {
        JQuaternion ori = JQuaternion.Identity;
        for (int iter = 0; iter < 5; iter++)
        {
            float dist = move.Length();
            // Also guards the division below against a zero length.
            if (dist < 1e-6f) break;
            JVector dir = move * (1f / dist);
            // The sweep looks one skin further than the move, so a surface just beyond its end
            // still holds the capsule back.
            if (!raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, in ori, in c, in dir, dist + RawSkin, notTheCapsule, null,
                    out _, out _, out _, out var normal, out float hit))
            {
                c += move;
                break;
            }
            // The sweep's normal points from the capsule into the obstacle; turned round, it
            // points up for a floor.
            JVector n = -normal;
            // Stops a skin short, never backwards and never past the wanted distance: a hit at
            // 0.50 with 0.45 to go allows 0.42, a hit at 0.05 allows 0.
            float go = MathF.Min(MathF.Max(0f, hit - RawSkin), dist);
            c += dir * go;
            // Without this stop, standing on a gentle slope would turn the downward push into a
            // slow slide downhill.
            if (down && n.Y >= RawWalkableY) break;
            JVector rest = move - dir * go;
            // A surface too steep to walk on is treated as an upright wall, so sliding cannot
            // climb it. A flat ceiling has no sideways part left, which ends the move; walkable
            // slopes keep their normal and are climbed.
            if (!down && n.Y < RawWalkableY)
            {
                n = new JVector(n.X, 0f, n.Z);
                float len = n.Length();
                if (len < 1e-4f) break;
                n *= 1f / len;
            }
            float into = JVector.Dot(rest, n);
            // Takes away only the part going into the surface: (0.3, 0, 0.4) against a wall facing
            // -x leaves (0, 0, 0.4).
            if (into < 0f) rest -= n * into;
            move = rest;
        }
        return c;
    }

    [Benchmark(Description = "Jitter2 alone: a fair capsule move (sweeps and slides)")]
    public JVector RawCapsuleMove()
    {
        rawAngle += 0.02f;
        var want = Room(4, 4) + new Vector3(MathF.Cos(rawAngle) * 1.2f, 1.05f, MathF.Sin(rawAngle) * 1.2f);
        return RawCharacterMove(want - (Vector3)rawCapsule.Position + new Vector3(0f, -0.05f, 0f));
    }

    [Benchmark(Description = "Jitter2 alone: 10 rays")]
    public int RawTenRays()
    {
        int hits = 0;
        for (int i = 0; i < 10; i++)
            if (raw.DynamicTree.RayCast(rayOrigins[i], rayDirs[i], 60f, null, null, out _, out _, out _)) hits++;
        return hits;
    }

    /// <summary>
    /// The ratios of the other benchmarks are taken against this one. Move, rays and step come in
    /// the same order as in EngineStep.
    /// </summary>
    [Benchmark(Baseline = true, Description = "Jitter2 alone: step + fair capsule move + 10 rays")]
    public int RawStepFair()
    {
        RawCapsuleMove();
        int hits = RawTenRays();
        raw.Step(0.02f, false);
        return hits;
    }

    /// <summary>
    /// Kept apart from the engine's angle, so the two capsules advance independently. The raw
    /// benchmarks that move or place the capsule share it.
    /// </summary>
    float rawAngle;

    [Benchmark(Description = "Jitter2 alone: step + capsule placed (no move) + 10 rays")]
    public int RawStep()
    {
        rawAngle += 0.02f;
        // The capsule is set on the circle without any sweep, so the difference from RawStepFair
        // is the cost of the character move.
        rawCapsule.Position = Room(4, 4) + new Vector3(MathF.Cos(rawAngle) * 1.2f, 1.05f, MathF.Sin(rawAngle) * 1.2f);
        int hits = 0;
        for (int i = 0; i < 10; i++)
            if (raw.DynamicTree.RayCast(rayOrigins[i], rayDirs[i], 60f, null, null, out _, out _, out _)) hits++;
        raw.Step(0.02f, false);
        return hits;
    }
}

/// <summary>The walkable area of a level-sized scene: its bake and a 40 m path across it.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    /// <summary>
    /// One path object is reused by every query, so creating it is not part of the measured cost.
    /// </summary>
    readonly NavMeshPath path = new();

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        int n = 0;
        foreach (var (pos, size) in PhysicsBenchmarks.StaticBoxes())
        {
            var go = new GameObject("Static" + n++);
            go.SetActive(false);
            go.transform.position = pos;
            go.AddComponent<BoxCollider>().size = size;
            go.SetActive(true);
        }
        NavMesh.Bake();
        // Path() stands first because the arguments are evaluated from left to right: it fills the
        // path that the corner count and length then read.
        Console.WriteLine($"// path status {Path()} corners {path.corners.Length} length {path.length:F1} m, straight {Vector3.Distance(PhysicsBenchmarks.Room(0, 1), PhysicsBenchmarks.Room(5, 4)):F1} m");
    }

    /// <summary>
    /// The sources are gathered anew in each call, so collecting the colliders counts towards the
    /// time.
    /// </summary>
    [Benchmark(Description = "bake: 56 × 56 m, 64 rooms, 500 boxes")]
    public int Bake()
    {
        var s = NavMesh.settings;
        var sources = NavMeshBaker.Sources(s);
        return NavMeshBaker.Bake(sources, s).NodeCount;
    }

    [Benchmark(Description = "path query, 40 m across the level")]
    public NavMeshPathStatus Path()
    {
        // Room (0, 1) to room (5, 4): 40 m as the crow flies, further through the doorways.
        NavMesh.CalculatePath(PhysicsBenchmarks.Room(0, 1), PhysicsBenchmarks.Room(5, 4) + new Vector3(0.4f, 0f, 0.4f), NavMesh.AllAreas, path);
        return path.status;
    }
}
