/*
 * Keeps all routines in one list, each with a stack of nested enumerators and the wait it last
 * yielded. Start pushes the routine and lets Step run it to its first wait; later, Resume asks
 * Ready for each entry in the given phase and steps those that are due. Stopping only sets the
 * finished flag. Compact removes flagged entries after the Resume loop, so indexes stay valid
 * while routine code starts or stops others.
 */
using System.Collections;

namespace Umbrix.Engine;

/// <summary>
/// The scheduler of timed routines (main thread). A routine runs to its first yield when it is
/// started, then resumes in the frame phase its wait names: after Update for frame and timed
/// waits, after the physics step for fixed waits, after drawing for end-of-frame waits.
/// A nested enumerator runs at once, as part of its parent.
/// </summary>
internal static class Coroutines
{
    static readonly List<Coroutine> running = [];

    /// <summary>
    /// Includes routines that have finished but are not yet compacted away.
    /// </summary>
    public static int Count => running.Count;

    public static Coroutine Start(MonoBehaviour owner, IEnumerator routine, bool isInvoke = false)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner) { isInvoke = isInvoke };
        // Also true for a destroyed owner. The result is then an already finished routine, and
        // another routine that yields it carries on without waiting.
        if (owner == null || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner?.name}' is inactive.");
            co.finished = true;
            return co;
        }
        co.stack.Add(routine);
        // Listed before the first step, so that a StopAll called from the routine's own opening
        // code finds it.
        running.Add(co);
        Step(co);
        return co;
    }

    public static void Stop(Coroutine? co)
    {
        if (co == null) return;
        co.finished = true;
    }

    public static void StopAll(MonoBehaviour owner)
    {
        // The cast forces a reference comparison; the overloaded operator would call two different
        // destroyed owners equal.
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == (object)owner) running[i].finished = true;
    }

    public static void StopInvokes(MonoBehaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == (object)owner && running[i].isInvoke) running[i].finished = true;
    }

    /// <summary>Stops every routine of the components of this object (it was deactivated or destroyed).</summary>
    public static void StopAllOn(GameObject go)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner.owner == go) running[i].finished = true;
    }

    /// <summary>Resumes the routines waiting in this phase.</summary>
    public static void Resume(Coroutine.Wait phase)
    {
        // The count is fixed first, so routines started during this pass, which have already taken
        // their first step, wait for a later call.
        int count = running.Count;
        int frame = Time.frameCount;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.finished) continue;
            // An inactive object ends its routines rather than pausing them; activating it again
            // does not continue them.
            if (co.owner.isDestroyed || !co.owner.owner.activeInHierarchy) { co.finished = true; continue; }
            if (!Ready(co, phase, frame)) continue;
            Step(co);
        }
        Compact();
    }

    static bool Ready(Coroutine co, Coroutine.Wait phase, int frame)
    {
        switch (co.wait)
        {
            case Coroutine.Wait.EndOfFrame: return phase == Coroutine.Wait.EndOfFrame;
            case Coroutine.Wait.FixedUpdate: return phase == Coroutine.Wait.FixedUpdate;
        }
        // All remaining waits are checked in the NextFrame phase only, and not in the frame of the
        // last step. A routine started in frame 10 that yields null therefore resumes in frame 11
        // at the earliest.
        if (phase != Coroutine.Wait.NextFrame || co.lastStepFrame >= frame) return false;
        return co.wait switch
        {
            Coroutine.Wait.NextFrame => true,
            Coroutine.Wait.GameTime => Time.time >= co.resumeAt,
            Coroutine.Wait.RealTime => Time.unscaledTime >= co.resumeAt,
            Coroutine.Wait.Custom => !co.custom!.keepWaiting,
            Coroutine.Wait.Other => co.other!.finished,
            _ => true,
        };
    }

    static void Step(Coroutine co)
    {
        co.lastStepFrame = Time.frameCount;
        while (!co.finished)
        {
            var top = co.stack[^1];
            bool more;
            // An exception in a nested enumerator ends the whole routine, parents included, while
            // other routines go on.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                co.finished = true;
                return;
            }
            if (co.finished) return; // stopped from inside its own code
            if (!more)
            {
                co.stack.RemoveAt(co.stack.Count - 1);
                if (co.stack.Count == 0) { co.finished = true; return; }
                continue; // the parent resumes at once
            }
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.Wait.NextFrame; return;
                case WaitForSeconds w:
                    // Waiting 0.5 seconds from time 2.0 sets resumeAt to 2.5, and the routine
                    // resumes in the first checked frame at or past that time.
                    co.wait = Coroutine.Wait.GameTime; co.resumeAt = Time.time + w.seconds; return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.Wait.RealTime; co.resumeAt = Time.unscaledTime + r.seconds; return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.Wait.EndOfFrame; return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.Wait.FixedUpdate; return;
                case CustomYieldInstruction c:
                    // A condition that is already met costs no frame: the loop moves straight on
                    // to the next yield.
                    if (!c.keepWaiting) continue;
                    co.wait = Coroutine.Wait.Custom; co.custom = c; return;
                case Coroutine other:
                    if (other.finished) continue;
                    co.wait = Coroutine.Wait.Other; co.other = other; return;
                case IEnumerator nested:
                    co.stack.Add(nested); continue;
                // An unrecognised value, such as a number, waits one frame just like null.
                default:
                    co.wait = Coroutine.Wait.NextFrame; return;
            }
        }
    }

    /// <summary>
    /// Moves live entries forward in order, then cuts the tail: with B finished, A B C becomes A C.
    /// </summary>
    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            if (running[r].finished) continue;
            running[w++] = running[r];
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    public static void Reset() => running.Clear();
}
