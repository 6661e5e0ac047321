
/*
 * Checks the order and timing of component callbacks, deferred destruction, lookup by name, path
 * and tag, and what survives a scene unload. Recorder components append to one static journal,
 * HeadlessHost.Step advances frames by hand, and most tests compare the journal with an expected
 * sequence. Spawner, Cloner and DestroyInUpdate act from inside Update to cause changes in the
 * middle of a frame. The journal outlives a test, so the constructor clears it together with the
 * runtime.
 */
namespace Umbrix.Engine.Tests;

/// <summary>Records every lifecycle call into a shared journal.</summary>
public sealed class Recorder : MonoBehaviour
{
    public static readonly List<string> Journal = [];
    public string label = "";

    /// <summary>
    /// The label is read at the moment of the call, so one assigned after AddComponent comes too
    /// late for Awake on an active object; the object's name then stands in.
    /// </summary>
    void Log(string what) => Journal.Add($"{(label.Length > 0 ? label : gameObject.name)}.{what}");

    protected internal override void Awake() => Log("Awake");
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start() => Log("Start");
    protected internal override void Update() => Log("Update");
    protected internal override void LateUpdate() => Log("LateUpdate");
    protected internal override void FixedUpdate() => Log("FixedUpdate");
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");
}

/// <summary>Spawns a recorder during its first Update.</summary>
public sealed class Spawner : MonoBehaviour
{
    public GameObject? spawned;
    protected internal override void Update()
    {
        if (spawned != null) return;
        spawned = new GameObject("late");
        // Awake and OnEnable have run by the time label is assigned, but the object is also named
        // "late", so the entries read the same either way.
        spawned.AddComponent<Recorder>().label = "late";
    }
}

/// <summary>Copies its template during its first Update.</summary>
public sealed class Cloner : MonoBehaviour
{
    public GameObject? template, copy;
    protected internal override void Update()
    {
        // The null check limits this to one copy; template must be assigned before the first
        // Update.
        if (copy == null) copy = Instantiate(template!);
    }
}

public class LifecycleTests
{
    public LifecycleTests()
    {
        Runtime.Reset();
        Recorder.Journal.Clear();
    }

    static Recorder Make(string label, GameObject? go = null)
    {
        go ??= new GameObject(label);
        // Suspending holds back Awake and OnEnable until the label is set, so that the first
        // entries carry it too.
        Runtime.Suspend();
        var r = go.AddComponent<Recorder>();
        r.label = label;
        // Resume is given the root because go may sit under a parent. An inactive go stays asleep
        // here and wakes later through SetActive.
        Runtime.Resume([go.transform.root.gameObject]);
        return r;
    }

    [Fact]
    public void Calls_come_in_the_documented_order_over_frames()
    {
        var r = Make("a");
        // At 0.02 s a frame exactly one fixed step falls in each frame, hence one FixedUpdate per
        // frame in the expected list.
        var host = new HeadlessHost(0.02f);
        host.Step(2);
        Object.Destroy(r.gameObject);
        host.Step(1);

        // Destroy was called before the third frame, yet that frame still runs in full; OnDisable
        // and OnDestroy come only at its end.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, Recorder.Journal);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_at_a_fixed_rate()
    {
        Make("a");
        var host = new HeadlessHost(0.05f); // 2.5 fixed steps a frame
        host.Step(4);                       // 0.2 s → 10 steps
        Assert.Equal(10, Recorder.Journal.Count(e => e == "a.FixedUpdate"));
        Assert.Equal(4, Recorder.Journal.Count(e => e == "a.Update"));

        // With game time stopped the fixed steps cease while Update goes on: 4 + 5 = 9 updates,
        // but still 10 fixed steps.
        Time.timeScale = 0f;
        host.Step(5);
        Assert.Equal(10, Recorder.Journal.Count(e => e == "a.FixedUpdate"));
        Assert.Equal(9, Recorder.Journal.Count(e => e == "a.Update"));
    }

    [Fact]
    public void An_inactive_object_is_woken_only_when_activated()
    {
        var go = new GameObject("sleeper");
        go.SetActive(false);
        Make("s", go);
        var host = new HeadlessHost();
        host.Step(2);
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        // Checked before any further step: waking happens inside SetActive itself, while Start
        // waits for the next frame.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, Recorder.Journal);
        host.Step(1);
        Assert.Equal("s.Start", Recorder.Journal[2]);
        Assert.Contains("s.Update", Recorder.Journal);
    }

    [Fact]
    public void An_object_made_during_update_starts_on_the_next_frame()
    {
        var go = new GameObject("spawner");
        var spawner = go.AddComponent<Spawner>();
        var host = new HeadlessHost();
        host.Step(1);
        // Even the LateUpdate of the spawning frame is absent, so no per-frame call arrives before
        // Start.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.Journal);
        host.Step(1);
        // FixedUpdate entries are filtered out because their number depends on the host's default
        // frame time.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" },
            Recorder.Journal.Where(e => !e.EndsWith("FixedUpdate")));
        Assert.NotNull(spawner.spawned);
    }

    [Fact]
    public void An_object_instantiated_during_update_wakes_at_once_and_starts_on_the_next_frame()
    {
        var template = new GameObject("tpl");
        template.AddComponent<Recorder>();
        var cloner = new GameObject("cloner").AddComponent<Cloner>();
        cloner.template = template;
        var host = new HeadlessHost();
        host.Step(1);
        // ToList is stored as a delegate and not called here, so each copy() filters the journal
        // afresh and sees what later steps added. The prefix leaves out the template's own
        // entries, which begin with "tpl.".
        var copy = Recorder.Journal.Where(e => e.StartsWith("tpl(Clone).") && !e.EndsWith("FixedUpdate")).ToList;
        Assert.Equal(new[] { "tpl(Clone).Awake", "tpl(Clone).OnEnable" }, copy());
        host.Step(1);
        Assert.Equal(new[] { "tpl(Clone).Awake", "tpl(Clone).OnEnable", "tpl(Clone).Start", "tpl(Clone).Update",
            "tpl(Clone).LateUpdate" }, copy());
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_children_and_disabling_stops_only_per_frame_calls()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = Make("c", child);
        var host = new HeadlessHost();
        host.Step(1);
        Recorder.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);
        host.Step(3);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);

        parent.SetActive(true);
        r.enabled = false;
        host.Step(2);
        // Reactivating the parent brings OnEnable but no second Awake or Start. Disabling then
        // adds OnDisable, and the two frames after it add nothing.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.OnDisable" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_compares_to_null()
    {
        var go = new GameObject("doomed");
        var probe = go.AddComponent<DestroyInUpdate>();
        var host = new HeadlessHost();
        host.Step(1);
        Assert.True(probe.stillAliveAfterDestroyCall);
        // The variable still holds a managed reference; it is the engine's == that treats a
        // destroyed object as null, so Assert.Null would not do here.
        Assert.True(go == null);
        Assert.Null(GameObject.Find("doomed"));
    }

    public sealed class DestroyInUpdate : MonoBehaviour
    {
        public bool stillAliveAfterDestroyCall;
        protected internal override void Update()
        {
            Destroy(gameObject);
            // Evaluated in the same Update as the Destroy call and kept in a field, since the test
            // can only look after the frame has ended.
            stillAliveAfterDestroyCall = gameObject != null && GameObject.Find("doomed") != null;
        }
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_only_active_objects()
    {
        var root = new GameObject("Root");
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.transform.SetParent(root.transform);
        Assert.Same(cam, GameObject.Find("Camera"));
        // A slash in the name steps from a parent to its child.
        Assert.Same(cam, GameObject.Find("Root/Camera"));
        Assert.Same(cam, GameObject.FindWithTag("MainCamera"));
        cam.SetActive(false);
        Assert.Null(GameObject.Find("Camera"));
        Assert.Null(GameObject.FindWithTag("MainCamera"));
    }

    [Fact]
    public void Dont_destroy_on_load_survives_unloading_its_scene()
    {
        var scene = Runtime.CreateScene("Level");
        // New objects go into the active scene, so both belong to Level until DontDestroyOnLoad
        // moves keep into a scene of its own. That call has to come before the unload.
        Runtime.SetActiveScene(scene);
        var keep = new GameObject("keep");
        var lose = new GameObject("lose");
        Object.DontDestroyOnLoad(keep);
        Runtime.UnloadScene(scene);
        Assert.True(keep != null);
        Assert.True(lose == null);
        Assert.Equal("DontDestroyOnLoad", keep.scene.name);
    }
}
