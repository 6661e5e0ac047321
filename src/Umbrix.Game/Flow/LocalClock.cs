using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The device's local wall clock as a tick count (100 ns since 1 January of year 1), the unit the
/// first-launch time is stored in. Tests set <see cref="Source"/> to move the clock by hand.
/// </summary>
public static class LocalClock
{
    public const ulong TicksPerSecond = 10_000_000;

    static Func<ulong>? source;

    /// <summary>Replaces the clock (null: the real one again).</summary>
    public static Func<ulong>? Source { get => source; set => source = value; }

    // The engine's wall clock: the system's, except in a recorded or replayed run, where it is
    // pinned to the recording so that the countdowns read the same times again.
    public static ulong Now => source != null ? source() : (ulong)WallClock.Now.Ticks;
}
