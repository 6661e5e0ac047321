/*
 * Checks which stage the runtime reports during each part of a frame, and that the object tree
 * cannot be changed while drawing. A probe system is registered with the engine, notes the stage
 * in each hook and can run a given action inside Render. Tests set that action, step a headless
 * host and then look at the probe and the objects. The probe is registered after the runtime reset
 * and removed again after each test.
 */
namespace Umbrix.Engine.Tests;

/// <summary>The frame's stages as systems and behaviours see them, and the tree held still while drawing.</summary>
public sealed class FrameStageTests : IDisposable
{
    /// <summary>Writes down the stage of every hook it gets, and runs a change while drawing when asked.</summary>
    sealed class StageProbe : EngineSystem
    {
        public readonly List<FrameStage> seen = [];
        public Action? whileDrawing;
        public Exception? refused;

        protected internal override void FrameStart() => seen.Add(Runtime.Stage);
        protected internal override void FixedStep(float dt) => seen.Add(Runtime.Stage);
        protected internal override void AfterUpdate() => seen.Add(Runtime.Stage);
        protected internal override void AfterLateUpdate() => seen.Add(Runtime.Stage);
        protected internal override void EndOfFrame() => seen.Add(Runtime.Stage);
        /// <summary>
        /// The refusal is kept in a field instead of being thrown through the frame, so the frame
        /// finishes and the test can inspect the message. Other exception types are not caught.
        /// </summary>
        protected internal override void Render()
        {
            seen.Add(Runtime.Stage);
            if (whileDrawing == null) return;
            try { whileDrawing(); }
            catch (InvalidOperationException e) { refused = e; }
        }
    }

    /// <summary>Makes an object from the GUI pass, as a button's click would.</summary>
    sealed class GuiSpawner : MonoBehaviour
    {
        public FrameStage stage;
        public GameObject? made;
        protected internal override void OnGUI()
        {
            stage = Runtime.Stage;
            // Created once, even though the pass runs in more than one frame.
            made ??= new GameObject("from the GUI");
        }
    }

    readonly StageProbe probe = new();

    public FrameStageTests()
    {
        Runtime.Reset();
        EngineSystems.Register(probe);
    }

    public void Dispose()
    {
        // The list of systems is static, so a probe left in it would go on receiving hooks in
        // later tests.
        EngineSystems.Unregister(probe);
        Runtime.Reset();
    }

    [Fact]
    public void Systems_see_the_stages_in_frame_order_and_the_runtime_is_idle_between_frames()
    {
        var host = new HeadlessHost(0.02f);
        host.Step(1);
        // The whole list is compared, so the 0.02 s frame must hold exactly one fixed step; a
        // second one would add an entry and fail.
        Assert.Equal(
            [FrameStage.Input, FrameStage.FixedStep, FrameStage.Update, FrameStage.LateUpdate, FrameStage.Drawing, FrameStage.EndOfFrame],
            probe.seen);
        Assert.Equal(FrameStage.Idle, Runtime.Stage);
        Assert.False(Runtime.InFrame);
    }

    /// <summary>
    /// Pairs the key of a change with the start of the message its refusal must carry. A new key
    /// needs its own arm in the test's switch, or it falls through to the one that destroys at
    /// once.
    /// </summary>
    public static TheoryData<string, string> TreeChanges => new()
    {
        { "create", "Creating the object made while drawing" },
        { "add component", "Adding a component to target" },
        { "activate", "Deactivating target" },
        { "parent", "Giving a new parent to target" },
        { "destroy now", "Destroying at once target" },
    };

    [Theory]
    [MemberData(nameof(TreeChanges))]
    public void Changing_the_object_tree_while_drawing_is_refused_and_changes_nothing(string change, string message)
    {
        var target = new GameObject("target");
        var parent = new GameObject("parent");
        // Counts both target and parent. An object created while drawing would raise it, and a
        // target moved under parent would lower it.
        int roots = Runtime.ActiveScene.rootCount;
        probe.whileDrawing = change switch
        {
            "create" => () => _ = new GameObject("made while drawing"),
            "add component" => () => target.AddComponent<Recorder>(),
            "activate" => () => target.SetActive(false),
            "parent" => () => target.transform.SetParent(parent.transform),
            _ => () => Object.DestroyImmediate(target),
        };
        new HeadlessHost().Step(1);

        // All results are checked for each change, so a refusal that came after part of the work
        // was done would show.
        Assert.NotNull(probe.refused);
        Assert.StartsWith(message + " while the frame is being drawn", probe.refused!.Message);
        Assert.Equal(roots, Runtime.ActiveScene.rootCount);
        Assert.True(target.activeSelf);
        Assert.Null(target.transform.parent);
        Assert.Null(target.GetComponent<Recorder>());
        Assert.False(target.isDestroyed);

        // The same change between frames goes through.
        probe.whileDrawing = null;
        // Shows that the refusal depends on the stage and not on the objects.
        target.transform.SetParent(parent.transform);
        Assert.Same(parent.transform, target.transform.parent);
    }

    /// <summary>
    /// Destroy only marks the object during Render, so it is allowed there, unlike
    /// DestroyImmediate. The GUI pass is a stage of its own, in which creating objects is
    /// permitted.
    /// </summary>
    [Fact]
    public void Destroy_while_drawing_waits_for_the_end_of_the_frame_and_the_GUI_pass_may_change_the_tree()
    {
        var doomed = new GameObject("doomed");
        probe.whileDrawing = () => Object.Destroy(doomed);
        var gui = new GameObject("gui").AddComponent<GuiSpawner>();
        var host = new HeadlessHost();
        // The action runs again in the second frame, on an object already destroyed, and that must
        // not be refused either.
        host.Step(2);

        Assert.Null(probe.refused);
        Assert.True(doomed.isDestroyed);
        Assert.Equal(FrameStage.Gui, gui.stage);
        Assert.NotNull(gui.made);
        Assert.False(gui.made!.isDestroyed);
    }
}
