using System.Runtime.CompilerServices;

namespace Umbrix.Engine;

/// <summary>
/// Work the first frame of a scene would do on the main thread that changes no game state, done
/// instead by the worker that built the scene ahead: the fonts every text falls back to read and
/// indexed, the input and UI event tables made, and the accessors of every animated member
/// compiled. Only caches are filled; whatever is missed is simply done on first use as before.
/// </summary>
internal static class FirstFrameWarmUp
{
    public static void Run(IReadOnlyList<GameObject> roots)
    {
        try
        {
            _ = Font.Default;
            _ = Font.Bold;
            RuntimeHelpers.RunClassConstructor(typeof(RaylibKeys).TypeHandle);
            RuntimeHelpers.RunClassConstructor(typeof(ExecuteEvents).TypeHandle);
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
