using System.Numerics;

namespace Umbrix.Engine;

public enum AudioPlayKind { Play, OneShot, AtPoint }

/// <summary>
/// One sound that started: the game clock and frame it started on, the clip, the volume asked for
/// (source volume × one-shot scale), where it played, and the gain it started at after distance
/// falloff, mute and the master volume.
/// </summary>
public readonly record struct AudioLogEntry(
    float Time, int Frame, string Clip, float Volume, Vector3 Position, bool Spatial,
    float Gain, AudioPlayKind Kind, string Source, bool Loop);

/// <summary>
/// What played, with or without a sound device, so tests can hear the game. Written on the main
/// thread when a sound starts (not per frame); cleared by <see cref="Runtime.Reset"/>.
/// </summary>
public static class AudioLog
{
    static readonly List<AudioLogEntry> entries = [];

    /// <summary>Entries kept; the oldest half is dropped when it fills up.</summary>
    public static int Capacity { get; set; } = 10000;

    public static IReadOnlyList<AudioLogEntry> Entries => entries;

    public static void Clear() => entries.Clear();

    internal static void Add(in AudioLogEntry e)
    {
        if (entries.Count >= Capacity) entries.RemoveRange(0, entries.Count / 2 + 1);
        entries.Add(e);
    }

    /// <summary>How many times a clip of this name started.</summary>
    public static int Count(string clip)
    {
        int n = 0;
        for (int i = 0; i < entries.Count; i++) if (entries[i].Clip == clip) n++;
        return n;
    }

    public static bool Contains(string clip) => Count(clip) > 0;

    /// <summary>The latest start of this clip, if any.</summary>
    public static AudioLogEntry? Last(string clip)
    {
        for (int i = entries.Count - 1; i >= 0; i--) if (entries[i].Clip == clip) return entries[i];
        return null;
    }
}
