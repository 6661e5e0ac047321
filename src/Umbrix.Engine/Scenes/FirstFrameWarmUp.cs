using System.Runtime.CompilerServices;

namespace Umbrix.Engine;

/// <summary>
/// Work the first frame of a scene would do on the main thread that changes no game state, done
/// instead by worker threads while the scene is built ahead: the fonts every text falls back to
/// read and indexed and the input and UI event tables made (<see cref="Begin"/>, on a thread of
/// its own, as soon as the program starts its way to the window), and the accessors of every
/// animated member compiled (<see cref="Run"/>, by the worker that built the scene). Only caches
/// are filled; whatever is missed is simply done on first use as before.
/// </summary>
internal static class FirstFrameWarmUp
{
    static Task? shared;

    /// <summary>Starts the part that needs no scene: the fonts and the input and UI event tables.</summary>
    public static void Begin() => shared ??= Task.Run(WarmShared);

    /// <summary>Prepares the animations under <paramref name="roots"/>, then waits for what <see cref="Begin"/> started.</summary>
    public static void Run(IReadOnlyList<GameObject> roots)
    {
        try
        {
            var stack = new Stack<Transform>();
            for (int i = 0; i < roots.Count; i++) stack.Push(roots[i].transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                PrepareAnimations(t.gameObject);
                for (int i = 0; i < t.childCount; i++) stack.Push(t.GetChild(i));
            }
        }
        catch (Exception e)
        {
            // A cache left cold is filled on first use; the load itself is not affected.
            Debug.Log($"Warming up the first frame stopped early: {e.Message}");
        }
        Finish();
    }

    /// <summary>Waits for what <see cref="Begin"/> started, so that nothing of it runs once the main thread goes on.</summary>
    public static void Finish()
    {
        var task = shared;
        shared = null;
        if (task == null) return;
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    static void WarmShared()
    {
        try
        {
            _ = Font.Default;
            _ = Font.Bold;
            RuntimeHelpers.RunClassConstructor(typeof(RaylibKeys).TypeHandle);
            RuntimeHelpers.RunClassConstructor(typeof(ExecuteEvents).TypeHandle);
        }
        catch (Exception e)
        {
            Debug.Log($"Warming up the first frame stopped early: {e.Message}");
        }
    }

    static void PrepareAnimations(GameObject go)
    {
        foreach (var a in go.GetComponents<Animation>())
        {
            if (a.clip != null) BindingSet.Prepare(a.transform, a.clip);
            foreach (var c in a.clips) if (c != null) BindingSet.Prepare(a.transform, c);
        }
        foreach (var animator in go.GetComponents<Animator>())
        {
            var states = animator.runtimeAnimatorController?.states;
            if (states == null) continue;
            foreach (var s in states) if (s.clip != null) BindingSet.Prepare(animator.transform, s.clip);
        }
    }
}
