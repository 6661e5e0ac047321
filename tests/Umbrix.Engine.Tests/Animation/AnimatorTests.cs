/*
 * Drives an animation state machine through its parameters and checks which state it is in, how it
 * blends and when its events fire. The constructor clears the runtime and the in-memory log, which
 * are static and would otherwise carry over from one test to the next. A test then builds a
 * controller, attaches it to an object with Make, sets parameters and advances time with
 * host.Step. Parameter changes take effect on a later step, while Play and reactivation change the
 * state at once. Most clips hold one constant x, so the object's x position shows which pose is
 * applied.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class AnimatorTests
{
    /// <summary>
    /// A step is 0.1 s, so step counts in the tests read as tenths of a second.
    /// </summary>
    readonly HeadlessHost host = new(0.1f);

    public AnimatorTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    /// <summary>
    /// Two keys with the same x give the clip a length without any motion. During a blend from x 0
    /// to x 1, the object's x is therefore the blend weight.
    /// </summary>
    static AnimationClip Pose(string name, float x, float length = 1f, WrapMode mode = WrapMode.Loop)
        => ClipBuilder.Create(name).Wrap(mode).Position("", 0f, new Vector3(x, 0, 0)).Position("", length, new Vector3(x, 0, 0)).Build();

    /// <summary>The enemy's machine: Patrol (idle), Walk, Run, and a one-second Attack with a hit event.</summary>
    static AnimatorController Enemy()
    {
        var attack = ClipBuilder.Create("AttackClip").Wrap(WrapMode.Once)
            .Position("", 0f, new Vector3(3, 0, 0)).Position("", 1f, new Vector3(3, 0, 0)).Event(0.5f, "Hit").Build();
        // Patrol starts true, which is also the condition for going from Walk back to Idle. The
        // number before the condition is the blend time: 0.4 takes four steps and 0 switches
        // directly. The exit transition has no condition, so Attack leaves at the end of its clip
        // whichever bools are set.
        var c = new AnimatorController("Zombie")
            .AddBool("Patrol", true).AddBool("isWalking").AddBool("isRunning").AddBool("isAttacking")
            .AddState("Idle", Pose("IdleClip", 0f))
            .AddState("Walk", Pose("WalkClip", 1f))
            .AddState("Run", Pose("RunClip", 2f))
            .AddState("Attack", attack)
            .AddTransition("Any", "Attack", 0f, "isAttacking")
            .AddTransition("Idle", "Walk", 0.4f, "isWalking")
            .AddTransition("Walk", "Idle", 0.4f, "Patrol")
            .AddTransition("Idle", "Run", 0f, "isRunning")
            .AddTransition("Walk", "Run", 0f, "isRunning")
            .AddExitTransition("Attack", "Run", 1f, 0f);
        return c;
    }

    (GameObject go, Animator animator) Make(AnimatorController c)
    {
        var go = new GameObject("Zombie");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return (go, a);
    }

    /// <summary>
    /// Clears the four bools before setting one, so two conditions never compete. No step runs in
    /// between, so the machine never evaluates the moment when they are all false.
    /// </summary>
    static void SetOnly(Animator a, string p)
    {
        foreach (var n in new[] { "Patrol", "isWalking", "isRunning", "isAttacking" }) a.SetBool(n, false);
        a.SetBool(p, true);
    }

    [Fact]
    public void Starts_in_the_default_state_and_follows_bool_transitions()
    {
        var (go, a) = Make(Enemy());
        host.Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idle"));
        Assert.True(a.GetBool("Patrol"));

        SetOnly(a, "isWalking");
        // The step that starts the transition adds no blend time. Two steps later 0.2 s of 0.4 s
        // have passed, giving x = 0.5, and two more complete the blend.
        host.Step(1);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // still leaving Idle
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Walk"));
        host.Step(2);
        Assert.Equal(0.5f, go.transform.localPosition.X, 2); // halfway between Idle (0) and Walk (1)
        host.Step(2);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(1f, go.transform.localPosition.X, 3);

        SetOnly(a, "isRunning");
        host.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void Attack_runs_to_its_exit_time_and_its_hit_event_fires_once()
    {
        var (go, a) = Make(Enemy());
        var rec = go.AddComponent<EventRecorder>();
        host.Step(1);
        SetOnly(a, "isAttacking");
        host.Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        SetOnly(a, "isRunning"); // the player left the trigger: the clip still plays out
        // Six steps bring the attack to about 0.6 s, past the event at 0.5 but short of the exit
        // at 1. Five more pass the exit.
        host.Step(6);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.Equal(1, rec.Count("Hit"));
        host.Step(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(1, rec.Count("Hit"));
    }

    [Fact]
    public void Any_state_transitions_do_not_restart_the_state_they_lead_to()
    {
        var (_, a) = Make(Enemy());
        SetOnly(a, "isAttacking");
        host.Step(3);
        // If the Any transition fired again while isAttacking stays true, the time would keep
        // falling back to the start and could not grow over the next two steps.
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > t);
    }

    [Fact]
    public void Triggers_are_used_up_by_the_transition_they_fire()
    {
        var c = new AnimatorController("Lever").AddParameter("Pull", AnimatorControllerParameterType.Trigger)
            .AddState("Up", Pose("U", 0f)).AddState("Down", Pose("D", 1f));
        // Both directions wait for the same trigger, so a Pull that stayed set would bounce the
        // lever back and forth. An odd number of bounces would also end in Down, which is why the
        // test checks that Pull is clear as well.
        c.AddTransition("Up", "Down", 0f, "Pull");
        c.AddTransition("Down", "Up", 0f, "Pull");
        var (_, a) = Make(c);
        a.SetTrigger("Pull");
        host.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Down"));
        Assert.False(a.GetBool("Pull"));
    }

    [Fact]
    public void A_disabled_animator_holds_and_a_reactivated_object_starts_over()
    {
        var (go, a) = Make(Enemy());
        SetOnly(a, "isRunning");
        host.Step(2);
        a.enabled = false;
        // Parameters can still be set while the animator is disabled; the transition they allow
        // waits for the first step after enabling.
        SetOnly(a, "isAttacking");
        host.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        a.enabled = true;
        host.Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        // No step follows, so the return to the default state and to the parameters' starting
        // values happens during the reactivation itself.
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.GetBool("isAttacking"));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_unknown_names_warn()
    {
        var (_, a) = Make(Enemy());
        a.Play("Run");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        a.SetBool("Nope", true);
        // The repeated call shows that a missing name is reported once, not per call. Play and
        // CrossFade share that rule below: two calls with 'Fly' leave one warning.
        a.SetBool("Nope", true);
        Assert.Equal(1, Debug.Memory.Count("'Nope' does not exist"));
        a.Play("Fly");
        a.CrossFade("Fly", 0.2f);
        Assert.Equal(1, Debug.Memory.Count("'Fly' could not be found"));
    }

    [Fact]
    public void Looping_states_with_an_exit_time_below_one_leave_on_each_pass()
    {
        var c = new AnimatorController("Breath").AddBool("Hold")
            .AddState("In", Pose("InClip", 0f, 1f)).AddState("Out", Pose("OutClip", 1f, 1f));
        c.AddExitTransition("In", "Out", 0.5f, 0f, "Hold");
        var (_, a) = Make(c);
        host.Step(7); // 0.7 of the first pass: past the exit point, but Hold is clear
        a.SetBool("Hold", true);
        // This reaches about 0.9 of the first pass. The exit point counts only when it is crossed,
        // so setting Hold at 0.7 is too late; eight more steps cross 1.5, the same point in the
        // second pass.
        host.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("In")); // waits for the next pass
        host.Step(8);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Out"));
    }

    [Fact]
    public void Copies_of_the_controller_are_independent()
    {
        var (go, a) = Make(Enemy());
        // Instantiate gives the copy its own controller instance. With a shared one, a bool set on
        // one enemy would move the others too.
        var copy = EngineObject.Instantiate(go).GetComponent<Animator>()!;
        Assert.NotSame(a.runtimeAnimatorController, copy.runtimeAnimatorController);
        copy.SetBool("isRunning", true);
        Assert.False(a.GetBool("isRunning"));
    }
}
