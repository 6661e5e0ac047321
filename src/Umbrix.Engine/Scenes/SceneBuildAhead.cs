using System.Runtime.ExceptionServices;

namespace Umbrix.Engine;

/// <summary>
/// Builds a scene ahead of its load on a worker thread: parsed, every object made and every field
/// bound, nobody woken (Awake, OnEnable and Start run on the main thread when the load takes it).
/// The program starts it just before the window opens, while the main thread sits in the driver's
/// start-up and touches no game state; the window host joins it before it touches anything. The
/// build sees no window (as a headless build does): nothing made at build time reaches the GPU,
/// which is first used when something is drawn. Only the very next load may take it, and only for
/// the same file; any other load throws it away.
/// </summary>
internal static class SceneBuildAhead
{
    sealed class Ahead(string contentRoot, string file, List<SceneError> errors)
    {
        public readonly string contentRoot = contentRoot;
        public readonly string file = file;
        public readonly List<SceneError> errors = errors;
        public Task<SceneBuild?>? building;
    }

    static Ahead? ahead;
    static Thread? preparing;
    static ExceptionDispatchInfo? preparationFault;

    /// <summary>Whether a build is under way or waiting to be taken.</summary>
    public static bool Pending
    {
        get
        {
            JoinPreparation();
            return ahead != null;
        }
    }

    /// <summary>
    /// Runs <paramref name="prepare"/> on a thread of its own: the start-up work that leads to the
    /// first scene's build (the project settings applied, the build started), done while the main
    /// thread checks the display and opens the window. A build it starts runs on that same
    /// thread. Everything here that waits for a build waits for the preparation first, and a
    /// fault it threw is thrown on the main thread by the first of them.
    /// </summary>
    public static void StartPreparation(Action prepare)
    {
        JoinPreparation();
        var thread = new Thread(() =>
        {
            try { prepare(); }
            catch (Exception e) { preparationFault = ExceptionDispatchInfo.Capture(e); }
        }) { Name = "first scene ahead", IsBackground = true };
        preparing = thread;
        thread.Start();
    }

    /// <summary>
    /// Starts <paramref name="build"/> (which returns null when the scene could not even begin)
    /// on a worker thread, or right here when called from the preparation's own thread. Call it
    /// between frames, with no other load under way.
    /// </summary>
    public static void Start(string contentRoot, string file, Func<List<SceneError>, SceneBuild?> build)
    {
        if (Thread.CurrentThread != preparing) JoinPreparation();
        Discard();
        var a = new Ahead(contentRoot, file, []);
        if (Thread.CurrentThread == preparing)
        {
            var done = new TaskCompletionSource<SceneBuild?>(TaskCreationOptions.RunContinuationsAsynchronously);
            try { done.SetResult(build(a.errors)); }
            catch (Exception e) { done.SetException(e); }
            a.building = done.Task;
        }
        else a.building = Task.Run(() => build(a.errors));
        ahead = a;
    }

    /// <summary>Waits until the preparation and the worker are done; the main thread may touch game state after this.</summary>
    public static void Join()
    {
        JoinPreparation();
        var task = ahead?.building;
        if (task != null) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    static void JoinPreparation()
    {
        var thread = preparing;
        if (thread == null || thread == Thread.CurrentThread) return;
        thread.Join();
        preparing = null;
        var fault = preparationFault;
        preparationFault = null;
        fault?.Throw();
    }

    /// <summary>
    /// The scene built ahead, with its faults added to <paramref name="errors"/>; null in
    /// <paramref name="build"/> when the scene could not begin (a missing or broken file). A
    /// fault the build threw is thrown here, on the main thread, as the load would have met it.
    /// False when nothing was built ahead for this file (what was built for another is destroyed).
    /// </summary>
    public static bool TryTake(string contentRoot, string file, List<SceneError> errors, out SceneBuild? build)
    {
        build = null;
        JoinPreparation();
        var a = ahead;
        if (a == null) return false;
        if (a.contentRoot != contentRoot || a.file != file)
        {
            Discard();
            return false;
        }
        ahead = null;
        Join(a);
        errors.AddRange(a.errors);
        if (a.building!.Exception is { } fault) ExceptionDispatchInfo.Throw(fault.InnerException ?? fault);
        build = a.building.Result;
        return true;
    }

    /// <summary>Throws away whatever was built ahead (its objects destroyed; none was woken).</summary>
    public static void Discard()
    {
        if (Thread.CurrentThread != preparing) JoinPreparation();
        var a = ahead;
        ahead = null;
        if (a?.building == null) return;
        Join(a);
        if (a.building.Status == TaskStatus.RanToCompletion) a.building.Result?.DestroyAll();
    }

    /// <summary>Drops what was built ahead without destroying it (the whole runtime is being reset).</summary>
    public static void Forget()
    {
        Join();
        ahead = null;
    }

    static void Join(Ahead a) => ((IAsyncResult)a.building!).AsyncWaitHandle.WaitOne();
}
