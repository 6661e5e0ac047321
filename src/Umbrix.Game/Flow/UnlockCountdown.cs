using System.Globalization;

namespace Umbrix.Game;

/// <summary>
/// How long the menu's locked characters still wait: whole seconds since the first launch, and the
/// countdown text "HH:MM:SS" (hours wrap at 60, as the menu has always shown them).
/// </summary>
public static class UnlockCountdown
{
    /// <summary>
    /// Whole seconds from <paramref name="firstLaunch"/> to <paramref name="now"/> (ticks). A clock
    /// set back before the first launch counts as no time at all, rather than wrapping round to an
    /// enormous span that would unlock every character at once.
    /// </summary>
    public static float ElapsedSeconds(ulong now, ulong firstLaunch)
        => now <= firstLaunch ? 0f : (float)((now - firstLaunch) / LocalClock.TicksPerSecond);

    /// <summary>The countdown of a character that unlocks after <paramref name="waiting"/> seconds.</summary>
    public static string Text(float waiting, float elapsed)
    {
        float remaining = waiting - (int)elapsed;
        int r = (int)remaining;
        int hours = r / 3600 % 60;
        int minutes = r / 60 % 60;
        float seconds = remaining % 60f;
        var c = CultureInfo.CurrentCulture;
        return hours.ToString("00", c) + ":" + minutes.ToString("00", c) + ":" + seconds.ToString("00", c);
    }

    /// <summary>True once the waiting time has passed: at exactly the waiting time too.</summary>
    public static bool Unlocked(float waiting, float elapsed) => elapsed >= waiting;
}
