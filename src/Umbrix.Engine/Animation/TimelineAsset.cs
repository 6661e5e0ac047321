
namespace Umbrix.Engine;

/// <summary>What an activation track leaves behind when its timeline stops.</summary>
public enum ActivationPostPlayback { LeaveAsIs = 0, Active = 1, Inactive = 2, Revert = 3 }

/// <summary>A span of timeline time, [start, end) seconds.</summary>
[Serializable]
public sealed class TimelineSpan
{
    public double start;
    public double end;

    public TimelineSpan() { }
    public TimelineSpan(double start, double end) { this.start = start; this.end = end; }
}

/// <summary>Keeps an object active during its spans and inactive outside them.</summary>
[Serializable]
public sealed class ActivationTrack
{
    public GameObject? target;
    public List<TimelineSpan> spans = [];
    public ActivationPostPlayback postPlayback = ActivationPostPlayback.LeaveAsIs;
}

/// <summary>
/// Poses an object with a clip from <see cref="start"/> for <see cref="duration"/> seconds (the
/// clip's length when 0), calling the clip's events on it; the pose is held after the end.
/// </summary>
[Serializable]
public sealed class TimelineClipTrack
{
    public GameObject? target;
    public AnimationClip? clip;
    public double start;
    public double duration;
    public float speed = 1f;
}

/// <summary>Plays a sound at <see cref="start"/>: on a source (as a one-shot), or unplaced when there is none.</summary>
[Serializable]
public sealed class TimelineAudioTrack
{
    public AudioSource? source;
    public AudioClip? clip;
    public double start;
    public float volume = 1f;
}

/// <summary>Sends a named message to an object when the timeline passes <see cref="time"/>.</summary>
[Serializable]
public sealed class TimelineSignal
{
    public double time;
    public GameObject? receiver;
    public string method = "";
    public string argument = "";
}

/// <summary>
/// A timeline: tracks that switch objects on and off, pose them with clips, play sounds and send
/// messages at set times. Its length is <see cref="duration"/>, or the end of its last track when
/// that is 0. A plain record, so a level file can describe it beside its director.
/// </summary>
[Serializable]
public sealed class TimelineAsset
{
    public string name = "";
    public double duration;
    public List<ActivationTrack> activationTracks = [];
    public List<TimelineClipTrack> clipTracks = [];
    public List<TimelineAudioTrack> audioTracks = [];
    public List<TimelineSignal> signals = [];

    public double Length
    {
        get
        {
            if (duration > 0) return duration;
            double end = 0;
            foreach (var t in activationTracks) foreach (var s in t.spans) end = System.Math.Max(end, s.end);
            foreach (var t in clipTracks) end = System.Math.Max(end, t.start + ClipDuration(t));
            foreach (var t in audioTracks) end = System.Math.Max(end, t.start + (t.clip?.length ?? 0f));
            foreach (var s in signals) end = System.Math.Max(end, s.time);
            return end;
        }
    }

    internal static double ClipDuration(TimelineClipTrack t)
        => t.duration > 0 ? t.duration : t.clip != null && t.speed != 0f ? t.clip.length / System.Math.Abs(t.speed) : 0;
}
