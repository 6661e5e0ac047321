
namespace Umbrix.Engine;

/// <summary>
/// Playback time of a clip: a player's running time (which keeps growing while a clip loops)
/// mapped to the time inside the clip by the wrap mode, and the clip's events that a step of
/// playback passes over.
/// </summary>
internal static class ClipTime
{
    /// <summary>The wrap mode that applies: the state's, else the clip's, else the player's, else Once.</summary>
    public static WrapMode Resolve(WrapMode state, AnimationClip? clip, WrapMode player = WrapMode.Default)
    {
        if (state != WrapMode.Default) return state;
        if (clip != null && clip.wrapMode != WrapMode.Default) return clip.wrapMode;
        return player != WrapMode.Default ? player : WrapMode.Once;
    }

    public static bool Repeats(WrapMode mode) => mode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Time inside the clip for a running time.</summary>
    public static float Sample(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                float t = time % length;
                return t < 0f ? t + length : t;
            }
            case WrapMode.PingPong:
            {
                float period = 2f * length;
                float t = time % period;
                if (t < 0f) t += period;
                return t <= length ? t : period - t;
            }
            default:
                return time < 0f ? 0f : time > length ? length : time;
        }
    }

    /// <summary>
    /// Calls the events the running time passes over going from <paramref name="from"/> to
    /// <paramref name="to"/>: those in (from, to], and also those exactly at <paramref name="from"/>
    /// when <paramref name="includeStart"/> (the first step after a start). Backwards playback
    /// calls those in [to, from). Events are sent to <paramref name="receiver"/> by name.
    /// </summary>
    public static void FireEvents(AnimationClip clip, float from, float to, WrapMode mode, bool includeStart, GameObject receiver)
    {
        var events = clip.events;
        if (events.Count == 0 || from == to && !includeStart) return;
        float len = clip.length;
        bool forward = to >= from;
        float lo = forward ? from : to, hi = forward ? to : from;
        if (!Repeats(mode) || len <= 0f)
        {
            // One pass: nothing after the end.
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].time;
                if (t > len) continue;
                if (Inside(t, lo, hi, forward, includeStart)) Send(events[i], receiver);
            }
            return;
        }
        int k0 = (int)MathF.Floor(lo / len), k1 = (int)MathF.Floor(hi / len);
        if (k1 - k0 > 64) k0 = k1 - 64; // a huge jump: only the last passes matter
        for (int k = forward ? k0 : k1; forward ? k <= k1 : k >= k0; k += forward ? 1 : -1)
        {
            bool back = mode == WrapMode.PingPong && (k & 1) != 0;
            if (forward != back)
            {
                for (int i = 0; i < events.Count; i++)
                    Check(events[i], k, back, len, lo, hi, forward, includeStart, receiver);
            }
            else
            {
                for (int i = events.Count - 1; i >= 0; i--)
                    Check(events[i], k, back, len, lo, hi, forward, includeStart, receiver);
            }
        }
    }

    static void Check(AnimationEvent e, int k, bool back, float len, float lo, float hi, bool forward, bool includeStart, GameObject receiver)
    {
        if (e.time > len) return;
        float t = k * len + (back ? len - e.time : e.time);
        if (Inside(t, lo, hi, forward, includeStart)) Send(e, receiver);
    }

    static bool Inside(float t, float lo, float hi, bool forward, bool includeStart)
    {
        if (forward) return (t > lo || includeStart && t == lo) && t <= hi;
        return (t < hi || includeStart && t == hi) && t >= lo;
    }

    static void Send(AnimationEvent e, GameObject receiver)
    {
        if (string.IsNullOrEmpty(e.functionName) || receiver == null) return;
        receiver.SendMessage(e.functionName, e.Argument, SendMessageOptions.RequireReceiver);
    }
}
