namespace Umbrix.Engine;

/// <summary>
/// The date and time of day as game code should read them (unlock countdowns, time stamps). In
/// an ordinary run it is the system clock; in a recorded or replayed run it is pinned to the
/// recording's start plus the run's unscaled game time, so a replay sees the same times.
/// </summary>
public static class WallClock
{
    static long? pinnedStart;

    public static DateTime UtcNow => pinnedStart is long start
        ? new DateTime(start, DateTimeKind.Utc).AddSeconds(Time.unscaledTime)
        : DateTime.UtcNow;

    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Pins the clock to start at <paramref name="utcTicks"/> (a recording's clock line).</summary>
    public static void Pin(long utcTicks) => pinnedStart = System.Math.Clamp(utcTicks, 0L, DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay * 366);

    public static void Unpin() => pinnedStart = null;
}
