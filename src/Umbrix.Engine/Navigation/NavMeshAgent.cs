using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Walks its object along paths on the walkable area: accelerates up to <see cref="speed"/>, turns
/// to face its motion at <see cref="angularSpeed"/>, brakes so that it stops
/// <see cref="stoppingDistance"/> short of the destination, and keeps its feet on the surface.
/// Paths are found at once (never pending). A destination off the walkable area, or one that
/// cannot be reached, leads to the nearest reachable point (<see cref="pathStatus"/> says which).
/// The agent moves after the frame's updates.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>Height of the object's origin above the surface.</summary>
    public float baseOffset;
    /// <summary>Held for level data; the walkable area is baked for <see cref="NavMesh.settings"/>.</summary>
    public float radius = 0.5f;
    /// <summary>Held for level data.</summary>
    public float height = 2f;
    /// <summary>Held for level data (the whole area is one kind).</summary>
    public int areaMask = NavMesh.AllAreas;
    /// <summary>Held for level data (agents do not avoid each other).</summary>
    public int avoidancePriority = 50;
    public bool autoRepath = true;

    readonly NavMeshPath current = new();
    int corner;
    Vector3 target;
    // Where the last path ended (the reachable point nearest what was asked), kept after arrival drops
    // the path; the agent's own feet until it is first sent somewhere.
    Vector3 reached;
    bool sent;
    Vector3 move;
    bool stopped, placed;

    protected internal override void OnEnable()
    {
        placed = false;
        NavigationSystem.Instance.Add(this);
    }

    protected internal override void OnDisable() => NavigationSystem.Instance.Remove(this);

    Vector3 Feet => transform.position - new Vector3(0f, baseOffset, 0f);

    /// <summary>Where the agent is going: the end of its path (the reachable point nearest the target asked for).</summary>
    public Vector3 destination
    {
        get => hasPath ? current.cornerList[^1] : sent ? reached : Feet;
        set => SetDestination(value);
    }

    /// <summary>Finds a path to the target and follows it; false when there is no walkable area to go on.</summary>
    public bool SetDestination(Vector3 targetPosition)
    {
        if (!isActiveAndEnabled)
        {
            target = reached = targetPosition;
            sent = true;
            return false;
        }
        EnsurePlaced();
        // Chasing calls this every frame: a target that barely moved keeps the path it has.
        if (hasPath && current.status == NavMeshPathStatus.PathComplete && Vector3.DistanceSquared(target, targetPosition) < 0.01f)
            return true;
        target = targetPosition;
        bool ok = NavMesh.CalculatePath(Feet, targetPosition, areaMask, current);
        corner = current.cornerList.Count > 1 ? 1 : 0;
        if (!ok) current.ClearCorners();
        sent = true;
        reached = ok ? current.cornerList[^1] : targetPosition;
        return ok;
    }

    /// <summary>The corners followed, read in place (the debug overlay draws them without a copy).</summary>
    internal List<Vector3> Corners => current.cornerList;

    public bool hasPath => current.status != NavMeshPathStatus.PathInvalid && current.cornerList.Count > 0;
    public bool pathPending => false;
    public NavMeshPathStatus pathStatus => current.status;
    public bool isPathStale => false;

    /// <summary>A copy of the path followed; setting it follows the given corners.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath { status = current.status };
            p.cornerList.AddRange(current.cornerList);
            return p;
        }
        set => SetPath(value);
    }

    public bool SetPath(NavMeshPath p)
    {
        current.cornerList.Clear();
        current.cornerList.AddRange(p.cornerList);
        current.status = p.status;
        corner = current.cornerList.Count > 1 ? 1 : 0;
        if (current.cornerList.Count > 0)
        {
            target = reached = current.cornerList[^1];
            sent = true;
        }
        return hasPath;
    }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath p) => NavMesh.CalculatePath(Feet, targetPosition, areaMask, p);

    /// <summary>Distance along the path still to walk (0 without a path).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var c = current.cornerList;
            int i = System.Math.Min(corner, c.Count - 1);
            float d = Vector3.Distance(Feet, c[i]);
            for (int k = i + 1; k < c.Count; k++) d += Vector3.Distance(c[k - 1], c[k]);
            return d;
        }
    }

    public Vector3 velocity { get => move; set => move = value; }

    public Vector3 steeringTarget => hasPath ? current.cornerList[System.Math.Min(corner, current.cornerList.Count - 1)] : Feet;

    public Vector3 nextPosition => transform.position;

    public Vector3 desiredVelocity => hasPath && !stopped ? Flat(steeringTarget - Feet).normalized * speed : Vector3.Zero;

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public bool isOnNavMesh => isActiveAndEnabled && NavigationSystem.Instance.Mesh.NodeAt(Feet.X, Feet.Y, Feet.Z, NavMesh.settings.agentHeight) >= 0;

    /// <summary>Drops the path: the agent is going nowhere, so its destination is where it stands.</summary>
    public void ResetPath()
    {
        current.ClearCorners();
        corner = 0;
        sent = false;
    }

    /// <summary>Stops where it is (braking); <see cref="Resume"/> walks on along the same path.</summary>
    public void Stop() => stopped = true;
    public void Resume() => stopped = false;

    /// <summary>Puts the agent at a point of the walkable area at once, dropping its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        ResetPath();
        move = Vector3.Zero;
        var mesh = NavigationSystem.Instance.Mesh;
        int n = mesh.Nearest(newPosition, NavMesh.settings.agentRadius * 4f + 1f);
        if (n < 0) return false;
        transform.position = mesh.Position(n) + new Vector3(0f, baseOffset, 0f);
        placed = true;
        return true;
    }

    /// <summary>Moves by an offset along the surface, keeping the path.</summary>
    public void Move(Vector3 offset) => Place(Feet + Flat(offset));

    void EnsurePlaced()
    {
        if (placed) return;
        placed = true;
        var mesh = NavigationSystem.Instance.Mesh;
        int n = mesh.NodeAt(Feet.X, Feet.Y, Feet.Z, NavMesh.settings.agentHeight);
        if (n < 0) n = mesh.Nearest(Feet, NavMesh.settings.agentRadius * 2f + mesh.cell * 2f);
        if (n >= 0 && updatePosition)
        {
            var p = Feet;
            p.Y = mesh.nodeY[n];
            transform.position = p + new Vector3(0f, baseOffset, 0f);
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>One frame of walking.</summary>
    internal void Tick(float dt)
    {
        if (dt <= 0f) return;
        EnsurePlaced();
        Vector3 feet = Feet;
        Vector3 desired = Vector3.Zero;
        float remainingFlat = float.PositiveInfinity;
        bool last = false;
        if (hasPath && !stopped)
        {
            var c = current.cornerList;
            while (corner < c.Count - 1 && Flat(c[corner] - feet).Length() < 0.05f) corner++;
            last = corner >= c.Count - 1;
            Vector3 to = c[System.Math.Min(corner, c.Count - 1)];
            float remaining = remainingDistance;
            remainingFlat = Flat(to - feet).Length();
            if (remaining > stoppingDistance && remainingFlat > 1e-4f)
            {
                float s = speed;
                if (autoBraking && acceleration > 0f)
                {
                    float brake = MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance));
                    if (brake < s) s = MathF.Max(brake, MathF.Min(speed, 0.1f));
                }
                desired = Flat(to - feet) / remainingFlat * s;
            }
        }
        float accel = acceleration > 0f ? acceleration : float.PositiveInfinity;
        move = Vector3.MoveTowards(move, desired, accel * dt);
        Vector3 step = move * dt;
        if (last && step.Length() > remainingFlat)
        {
            // Arrive exactly instead of overshooting the end.
            step = step.normalized * remainingFlat;
            if (desired == Vector3.Zero || stoppingDistance <= remainingFlat) move = Vector3.Zero;
        }
        if (step.LengthSquared() > 0f) Place(feet + step);

        if (hasPath && last && Flat(current.cornerList[^1] - Feet).Length() < 1e-3f)
        {
            // Arrived: the path goes, the destination stays the point reached.
            move = Vector3.Zero;
            current.ClearCorners();
            corner = 0;
        }

        if (updateRotation)
        {
            Vector3 flat = Flat(move);
            if (flat.LengthSquared() > 1e-4f)
            {
                var want = Quaternion.LookRotation(flat, Vector3.UnitY);
                transform.rotation = Quaternion.RotateTowards(transform.rotation, want, angularSpeed * dt);
            }
        }
    }

    /// <summary>Sets the feet at a point, on the surface under it.</summary>
    void Place(Vector3 p)
    {
        if (!updatePosition) return;
        var mesh = NavigationSystem.Instance.Mesh;
        int n = mesh.NodeAt(p.X, p.Y, p.Z, NavMesh.settings.agentClimb * 2f + 0.05f);
        if (n >= 0) p.Y = mesh.nodeY[n];
        transform.position = p + new Vector3(0f, baseOffset, 0f);
    }
}
