using System.Collections;
using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The enemy's brain, shared by <see cref="ZombieAI1"/> and <see cref="ZombieAI"/>: it walks its route,
/// senses the player by sight and by closeness (a crouched player is harder to notice), runs to the
/// player, attacks while the player stands in its attack trigger, and when it loses the player goes to
/// where it last saw them, then waits, looks at a nearby patrol point, or goes back to its route.
/// It steers the navigation agent on its object and sets one of four animator bools at a time.
/// </summary>
/// <remarks>
/// Two gaps of the route are filled here. A route with no waypoints keeps the enemy at its post (the
/// place it started): it walks back there after a search and stands. A <see cref="path"/> outside the
/// route (a level value past the end, or a route that lost waypoints) starts again at waypoint 0.
/// </remarks>
public abstract class ZombieBrain : MonoBehaviour, IDebugOverlayAgent
{
    public NPCHealth? npcHealth;
    public Animator? zombieAnimator;
    public LayerMask SearchMask;
    public LayerMask PlayerMask;
    public List<PatrolPoint> patrolPoints = [];
    public AttackTrigger? AttackCollider;
    public WaypointGroup? Waypoints;
    public float zombieFOVAngle;
    public float closeRadius;
    public float seeDistance;
    public int inteligence;
    public float walkSpeed;
    public float runSpeed;
    public float patrolPointDetect;
    public int patrolTime;
    public int patrolPointTime;
    public bool randomPatrol;
    public bool waypointPatrol;
    public Vector2 AttackDamage;
    public int path;
    public bool isAttracted;

    public const string PatrolState = "Patrol";
    public const string RunState = "isRunning";
    public const string WalkState = "isWalking";
    public const string AttackState = "isAttacking";
    public const string AttackClipState = "Attack";
    const float stillVelocitySquared = 0.05f;

    NavMeshAgent? agent;
    CapsuleCollider? capsule;
    GameObject? player;
    PlayerController? playerController;
    CharacterController? playerBody;
    HealthManager? playerHealth;
    bool playerStealth;
    Vector3 lasSeenPos;
    Vector3 patrolPointPos;
    float playerDistance;
    bool playerChased, goLastPos, patrol, patrolPending, increase, isDead;
    Vector3 post;
    bool warnedNoRoute, warnedPathOutside, sensedThisFrame;
    Func<bool>? arrivedTest;

    /// <summary>The navigation agent the brain steers (on the same object).</summary>
    public NavMeshAgent? Agent => agent;
    public bool IsDead => isDead;
    public bool PlayerChased => playerChased;
    public bool GoingToLastSeen => goLastPos;
    /// <summary>A wait or an investigation is running.</summary>
    public bool Waiting => patrol;
    public bool PatrolPending => patrolPending;
    public Vector3 LastSeenPosition => lasSeenPos;
    public Vector3 PatrolPointPosition => patrolPointPos;
    public float PlayerDistance => playerDistance;
    public bool PlayerStealth => playerStealth;
    /// <summary>Where an enemy with no route stands guard: the place it started.</summary>
    public Vector3 Post => post;
    bool Intelligent => inteligence != 0;

    // ---- what the debug overlay shows ----

    public string OverlayState
        => isDead ? "Dead"
        : AttackCollider != null && AttackCollider.PlayerInTrigger ? "Attack"
        : playerChased ? sensedThisFrame ? "Chase" : "Search"
        : patrol ? patrolPointPos != Vector3.Zero ? "Investigate" : "Wait"
        : "Patrol";

    public Vector3 OverlayPosition => transform.position + new Vector3(0f, 1.2f, 0f);

    public NavMeshAgent? OverlayAgent => agent;

    protected override void Awake()
    {
        if (npcHealth == null) npcHealth = GetComponent<NPCHealth>();
        agent = GetComponent<NavMeshAgent>();
        capsule = GetComponent<CapsuleCollider>();
        FindPlayer();
        patrolPoints = [.. FindObjectsOfType<PatrolPoint>()];
        arrivedTest = Arrived;
    }

    protected override void Start()
    {
        // A player placed after this enemy in the level is filed by now.
        if (player == null) FindPlayer();
        post = Feet;
        if (agent == null) Debug.LogWarning($"Enemy '{gameObject.name}' has no navigation agent; it stands still.");
    }

    void FindPlayer()
    {
        player = GameObject.FindWithTag("Player");
        playerController = player != null ? player.GetComponent<PlayerController>() : null;
        playerBody = player != null ? player.GetComponent<CharacterController>() : null;
        playerHealth = player != null ? player.GetComponent<HealthManager>() : null;
    }

    Vector3 Feet => agent != null ? transform.position - new Vector3(0f, agent.baseOffset, 0f) : transform.position;

    // ---- the frame ----

    protected override void Update()
    {
        bool inAttackClip = zombieAnimator != null && zombieAnimator.GetCurrentAnimatorStateInfo(0).IsName(AttackClipState);
        if (npcHealth == null || player == null || isDead) return;

        playerDistance = Vector3.Distance(transform.position, player.transform.position);
        playerStealth = playerController != null && playerController.state == 1;

        if (AttackCollider != null && AttackCollider.PlayerInTrigger)
        {
            StopAllCoroutines();
            patrol = false;
            if (agent != null) agent.isStopped = true;
            SetAnimatorState(AttackState);
            return;
        }
        if (inAttackClip)
        {
            // The swing plays out before the enemy moves again.
            SetAnimatorState(RunState);
            return;
        }
        if (agent != null) agent.isStopped = false;

        if (Intelligent && npcHealth.damageTaken && !isAttracted) isAttracted = true;

        sensedThisFrame = SensesPlayer();
        if (sensedThisFrame)
        {
            StopAllCoroutines();
            playerChased = true;
            if (Intelligent) isAttracted = true;
            patrol = false;
            SetAnimatorState(RunState);
            lasSeenPos = player.transform.position;
            if (agent != null)
            {
                agent.speed = runSpeed;
                agent.SetDestination(lasSeenPos);
            }
            patrolPointPos = Vector3.Zero;
            goLastPos = false;
            return;
        }

        if (!playerChased)
        {
            if (!patrol) RouteStep();
            return;
        }
        Search();
    }

    void Search()
    {
        if (!goLastPos)
        {
            agent?.SetDestination(lasSeenPos);
            goLastPos = true;
        }
        for (int i = 0; i < patrolPoints.Count; i++)
        {
            var p = patrolPoints[i];
            if (p != null && p.InTrigger) patrolPointPos = p.transform.position;
        }
        if (!Arrived()) return;

        if (Intelligent)
        {
            if (patrolPointPos != Vector3.Zero)
            {
                float dist = Vector3.Distance(lasSeenPos, patrolPointPos);
                Debug.Log("Current distance: " + dist.ToString(CultureInfo.CurrentCulture) + " Detect at: " + patrolPointDetect.ToString(CultureInfo.CurrentCulture));
                if (dist <= patrolPointDetect)
                {
                    Debug.Log("Setting Destination to Patrol Point");
                    SetAnimatorState(WalkState);
                    if (agent != null)
                    {
                        agent.speed = walkSpeed;
                        agent.SetDestination(patrolPointPos);
                    }
                    StartCoroutine(Investigate());
                }
            }
        }
        else
        {
            StartCoroutine(WaitFor(patrolTime));
            SetAnimatorState(PatrolState);
        }
        isAttracted = false;
        playerChased = false;
        npcHealth!.damageTaken = false;
    }

    // ---- senses ----

    /// <summary>Whether the enemy notices the player this frame (sight line, distance, and view, closeness or alertness).</summary>
    public bool SensesPlayer()
    {
        if (player == null) return false;
        Vector3 from = transform.position, to = player.transform.position;
        if (!EnemySight.LineReachesPlayer(from, to, SearchMask, player)) return false;
        // Written as "the sight distance reaches the player", so a distance that is no number sees nothing.
        if (!(seeDistance >= Vector3.Distance(from, to))) return false;
        return isAttracted || EnemySight.InView(transform.forward, to - from, zombieFOVAngle) || PlayerClose();
    }

    bool PlayerClose()
    {
        Vector3 centre = transform.position + (capsule != null ? capsule.center : Vector3.Zero);
        // The posture as it is now (the frame's copy is the same during the update).
        bool stealth = playerController != null && playerController.state == 1;
        return !stealth && EnemySight.OnSameFloor(Feet.Y, PlayerFeetY) && Physics.CheckSphere(centre, closeRadius, PlayerMask);
    }

    /// <summary>The bottom of the player's body (its controller's capsule; a metre under its middle without one).</summary>
    float PlayerFeetY
    {
        get
        {
            var p = player!.transform.position;
            if (playerBody == null) return p.Y - 1f;
            return p.Y + playerBody.center.Y * player.transform.lossyScale.Y - playerBody.height * 0.5f * player.transform.lossyScale.Y;
        }
    }

    // ---- the route ----

    void RouteStep()
    {
        if (!Arrived()) return;
        int count = Waypoints != null ? Waypoints.waypoints.Count : 0;
        if (count == 0)
        {
            KeepPost();
            return;
        }
        if (path < 0 || path >= count)
        {
            if (!warnedPathOutside)
            {
                warnedPathOutside = true;
                Debug.LogWarning($"Enemy '{gameObject.name}': waypoint {path} is not on its route of {count}; it starts again at waypoint 0.");
            }
            path = 0;
        }

        if (waypointPatrol && patrolPending)
        {
            SetAnimatorState(PatrolState);
            StartCoroutine(WaitFor(Umbrix.Engine.Random.Range(1, patrolTime)));
        }
        else
        {
            SetAnimatorState(WalkState);
            if (agent != null)
            {
                agent.speed = walkSpeed;
                agent.SetDestination(WaypointPosition(path));
            }
            increase = false;
        }
        if (waypointPatrol) patrolPending = true;

        if (randomPatrol)
        {
            if (count > 1) path = Umbrix.Engine.Random.Range(0, count);
            else path = count == path + 1 ? 0 : path + 1;
        }
        else if (path < count && !increase)
        {
            path = path + 1 >= count ? 0 : path + 1;
            increase = true;
        }
    }

    /// <summary>No route: walk back to the post, then stand there.</summary>
    void KeepPost()
    {
        if (!warnedNoRoute)
        {
            warnedNoRoute = true;
            Debug.LogWarning($"Enemy '{gameObject.name}' has no waypoints; it stands guard where it started.");
        }
        if (Vector3.DistanceSquared(Feet, post) > StopDistanceSquared)
        {
            SetAnimatorState(WalkState);
            if (agent != null)
            {
                agent.speed = walkSpeed;
                agent.SetDestination(post);
            }
        }
        else SetAnimatorState(PatrolState);
    }

    float StopDistanceSquared
    {
        get
        {
            float d = agent != null ? MathF.Max(agent.stoppingDistance, 0.1f) : 0.1f;
            return d * d;
        }
    }

    Vector3 WaypointPosition(int index)
    {
        var w = Waypoints != null && index >= 0 && index < Waypoints.waypoints.Count ? Waypoints.waypoints[index] : null;
        return w != null ? w.position : post;
    }

    /// <summary>The agent has come to its destination and has stopped or has no path left.</summary>
    public bool Arrived()
    {
        if (agent == null) return true;
        Vector3 to = agent.destination;
        return Vector3.Distance(to, Feet) <= agent.stoppingDistance && (!agent.hasPath || agent.velocity.LengthSquared() <= stillVelocitySquared);
    }

    // ---- timed routines ----

    IEnumerator WaitFor(float seconds)
    {
        patrol = true;
        yield return new WaitForSeconds(seconds);
        patrol = false;
        patrolPending = false;
    }

    IEnumerator Investigate()
    {
        patrol = true;
        yield return new WaitUntil(arrivedTest ??= Arrived);
        SetAnimatorState(PatrolState);
        yield return new WaitForSeconds(patrolPointTime);
        patrol = false;
        patrolPointPos = Vector3.Zero;
    }

    /// <summary>
    /// Stops a wait or an investigation and clears the flag it holds: a stopped routine never reaches
    /// its own end, and a flag left set would keep the enemy waiting for good.
    /// </summary>
    void StopRoutines()
    {
        StopAllCoroutines();
        patrol = false;
    }

    // ---- the animator ----

    void SetAnimatorState(string state)
    {
        var a = zombieAnimator;
        if (a == null) return;
        a.SetBool(PatrolState, false);
        a.SetBool(RunState, false);
        a.SetBool(WalkState, false);
        a.SetBool(AttackState, false);
        a.SetBool(state, true);
    }

    // ---- operations other objects call ----

    /// <summary>One hit, called by the attack clip at the swing and by the hit trigger: it lands only while the player is in the attack trigger.</summary>
    public void AttackPlayer()
    {
        // A dead enemy's hand can still brush the player; the dead do not hurt.
        if (isDead) return;
        float damage = Umbrix.Engine.Random.Range(AttackDamage.X, AttackDamage.Y);
        if (AttackCollider != null && AttackCollider.PlayerInTrigger && playerHealth != null) playerHealth.ApplyDamage(damage);
        Debug.Log("Damage");
    }

    /// <summary>Alive (true) or dead (false): a dead brain does nothing, its animator holds still and its agent stops.</summary>
    public void StateMachine(bool enabled)
    {
        if (enabled)
        {
            StopRoutines();
            isDead = false;
            if (zombieAnimator != null) zombieAnimator.enabled = true;
            if (agent != null) agent.isStopped = false;
        }
        else
        {
            isDead = true;
            if (zombieAnimator != null) zombieAnimator.enabled = false;
            if (agent != null) agent.isStopped = true;
        }
    }

    /// <summary>The enemy's state as sixteen texts, for saving.</summary>
    public List<string> GetZombieData()
    {
        var c = CultureInfo.CurrentCulture;
        var p = transform.localPosition;
        return
        [
            Flag(isDead),
            p.X.ToString(c), p.Y.ToString(c), p.Z.ToString(c),
            npcHealth != null ? npcHealth.Health.ToString(c) : "0",
            Flag(isAttracted),
            path.ToString(c),
            Flag(patrolPending),
            Flag(patrol),
            patrolPointPos.X.ToString(c), patrolPointPos.Y.ToString(c), patrolPointPos.Z.ToString(c),
            lasSeenPos.X.ToString(c), lasSeenPos.Y.ToString(c), lasSeenPos.Z.ToString(c),
            transform.localEulerAngles.Y.ToString(c),
        ];
    }

    static string Flag(bool b) => b ? "True" : "False";

    /// <summary>
    /// Puts back what <see cref="GetZombieData"/> gave (a continued game): place, facing, health,
    /// alertness and route position, then takes up the search it was on (a patrol point to look
    /// at) or its route. A wait that was running starts again rather than being left half-done.
    /// False, changing nothing, when the list is not sixteen readable texts.
    /// </summary>
    public bool SetZombieData(List<string> data)
    {
        var c = CultureInfo.CurrentCulture;
        if (data == null || data.Count != 16) return false;
        var n = new float[16];
        var flags = new bool[16];
        foreach (int i in (ReadOnlySpan<int>)[0, 5, 7, 8])
            if (!bool.TryParse(data[i], out flags[i])) return false;
        for (int i = 1; i < 16; i++)
        {
            if (i is 5 or 7 or 8) continue;
            if (!float.TryParse(data[i], NumberStyles.Float, c, out n[i]) || !float.IsFinite(n[i])) return false;
        }
        if (n[6] != MathF.Floor(n[6])) return false;

        var local = new Vector3(n[1], n[2], n[3]);
        var parent = transform.parent;
        agent?.Warp(parent != null ? parent.TransformPoint(local) : local);
        transform.localPosition = local;
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, n[15], e.Z);
        if (npcHealth != null) npcHealth.Health = (int)n[4];
        isAttracted = flags[5];
        path = (int)n[6];
        patrolPending = flags[7];
        patrolPointPos = new Vector3(n[9], n[10], n[11]);
        lasSeenPos = new Vector3(n[12], n[13], n[14]);
        if (flags[0] || (npcHealth != null && npcHealth.Health <= 0)) return true;   // its health puts it down

        if (patrolPointPos != Vector3.Zero) GoZombiePatrolPoint(patrolPointPos, lasSeenPos);
        else if (flags[8])
        {
            StopRoutines();
            SetAnimatorState(PatrolState);
            StartCoroutine(WaitFor(patrolTime));
        }
        else GoZombiePatrol();
        return true;
    }

    /// <summary>Back to the route, heading for the current waypoint.</summary>
    public void GoZombiePatrol()
    {
        StopRoutines();
        agent?.ResetPath();
        patrolPending = true;
        SetAnimatorState(WalkState);
        if (agent != null)
        {
            agent.speed = walkSpeed;
            agent.SetDestination(WaypointPosition(path));
        }
        increase = false;
    }

    /// <summary>Back to a search: heading for where the player was last seen, with a patrol point to look at.</summary>
    public void GoZombiePatrolPoint(Vector3 patrolPoint, Vector3 lastPos)
    {
        StopRoutines();
        agent?.ResetPath();
        goLastPos = true;
        playerChased = true;
        lasSeenPos = lastPos;
        patrolPointPos = patrolPoint;
        // The search is marked as under way, so the walk there starts here.
        agent?.SetDestination(lastPos);
    }
}
