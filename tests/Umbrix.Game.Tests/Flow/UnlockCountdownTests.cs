/*
 * Checks the pure arithmetic behind the unlock countdown: text, unlock limit and elapsed seconds,
 * all without a menu or a running host.
 */
namespace Umbrix.Game.Tests;

public sealed class UnlockCountdownTests
{
    /// <summary>
    /// The last case drops the fraction of the elapsed time first: 90 - 30 = 60 s gives 00:01:00.
    /// </summary>
    [Theory]
    [InlineData(3600f, 3570f, "00:00:30")]
    [InlineData(3600f, 1f, "00:59:59")]
    [InlineData(3600f, 0f, "01:00:00")]
    [InlineData(25 * 3600f, 0f, "25:00:00")]
    [InlineData(61 * 3600f, 0f, "01:00:00")]          // hours wrap at 60
    [InlineData(2 * 3600f + 14 * 60f, 0f, "02:14:00")]
    [InlineData(90f, 30.9f, "00:01:00")]              // elapsed counts in whole seconds
    public void Countdown_text(float waiting, float elapsed, string expected)
        => Assert.Equal(expected, UnlockCountdown.Text(waiting, elapsed));

    [Fact]
    public void A_character_unlocks_at_exactly_its_waiting_time()
    {
        Assert.False(UnlockCountdown.Unlocked(3600f, 3599f));
        Assert.True(UnlockCountdown.Unlocked(3600f, 3600f));
    }

    [Fact]
    public void Elapsed_time_is_whole_seconds_and_a_clock_set_back_counts_as_none()
    {
        ulong first = 638_000_000_000_000_000;
        // At ten million ticks a second this is one tick short of 60 s, so 59 whole seconds count.
        Assert.Equal(59f, UnlockCountdown.ElapsedSeconds(first + 599_999_999, first));
        // An hour before the first launch; the unsigned difference must not wrap round.
        Assert.Equal(0f, UnlockCountdown.ElapsedSeconds(first - LocalClock.TicksPerSecond * 3600, first));
    }
}
