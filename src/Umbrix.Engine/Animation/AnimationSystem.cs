
namespace Umbrix.Engine;

/// <summary>
/// Advances every enabled timeline director, state-machine animator and clip player once a frame,
/// after Update and the routines (so what game code set this frame is seen), in that order: a
/// timeline may switch objects on and start clips that then play in the same frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    public static AnimationSystem Instance { get; } = new();

    readonly List<PlayableDirector> directors = [];
    readonly List<Animator> animators = [];
    readonly List<Animation> animations = [];
    // Copies walked each frame, so players that enable or disable others (events, activations) do not disturb the walk.
    PlayableDirector[] directorBuffer = [];
    Animator[] animatorBuffer = [];
    Animation[] animationBuffer = [];

    internal void Add(Animation a) { if (!animations.Contains(a)) animations.Add(a); }
    internal void Remove(Animation a) => animations.Remove(a);
    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(PlayableDirector d) { if (!directors.Contains(d)) directors.Add(d); }
    internal void Remove(PlayableDirector d) => directors.Remove(d);

    protected internal override void AfterUpdate()
    {
        int n = Snapshot(directors, ref directorBuffer);
        for (int i = 0; i < n; i++)
        {
            var d = directorBuffer[i];
            directorBuffer[i] = null!;
            if (!d.isActiveAndEnabled) continue;
            try { d.Advance(); } catch (Exception e) { Debug.LogException(e); }
        }
        n = Snapshot(animators, ref animatorBuffer);
        for (int i = 0; i < n; i++)
        {
            var a = animatorBuffer[i];
            animatorBuffer[i] = null!;
            if (!a.isActiveAndEnabled) continue;
            try { a.Advance(); } catch (Exception e) { Debug.LogException(e); }
        }
        n = Snapshot(animations, ref animationBuffer);
        for (int i = 0; i < n; i++)
        {
            var a = animationBuffer[i];
            animationBuffer[i] = null!;
            if (!a.isActiveAndEnabled) continue;
            try { a.Advance(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[System.Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }

    protected internal override void Reset()
    {
        directors.Clear();
        animators.Clear();
        animations.Clear();
    }
}
