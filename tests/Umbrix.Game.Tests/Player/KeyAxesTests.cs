
/*
 * Feeds KeyAxes with key states and frame times and checks how the two axes rise, fall and come to
 * rest. Feed takes forward, backward, left and right, then the frame time, the start rate and the
 * stop rate. No engine is needed, since the axes change only through Feed.
 */
namespace Umbrix.Game.Tests;

public class KeyAxesTests
{
    const float dt = 0.1f;

    [Fact]
    public void Held_forward_rises_at_the_start_rate_overshoots_once_then_sits_at_exactly_one()
    {
        var axes = new KeyAxes();
        axes.Feed(true, false, false, false, 0.4f, 2f, 2.2f);
        // 0.4 s at the start rate of 2 gives 0.8 a feed.
        Assert.Equal(0.8f, axes.y, 5);
        axes.Feed(true, false, false, false, 0.4f, 2f, 2.2f);
        Assert.Equal(1.6f, axes.y, 5);         // one step past the end …
        axes.Feed(true, false, false, false, 0.4f, 2f, 2.2f);
        Assert.Equal(1f, axes.y);              // … and exactly 1 from the next feed on
        Assert.Equal(0f, axes.x);
    }

    [Fact]
    public void Released_forward_falls_at_the_stop_rate_and_lateral_at_the_start_rate()
    {
        var axes = new KeyAxes();
        // At 0.2 a feed an axis needs about five feeds to reach the end; the rest let it settle at
        // exactly 1.
        for (int i = 0; i < 8; i++) axes.Feed(true, false, false, true, dt, 2f, 2.2f);
        Assert.Equal(1f, axes.y);
        Assert.Equal(1f, axes.x);
        axes.Feed(false, false, false, false, dt, 2f, 2.2f);
        // Only y uses the stop rate: 0.1 × 2.2 = 0.22, against 0.1 × 2 = 0.2 for x.
        Assert.Equal(1f - 0.22f, axes.y, 4);
        Assert.Equal(1f - 0.2f, axes.x, 4);
        for (int i = 0; i < 20; i++) axes.Feed(false, false, false, false, dt, 2f, 2.2f);
        Assert.Equal(0f, axes.y);
        Assert.Equal(0f, axes.x);
    }

    [Fact]
    public void Backward_and_left_push_negative_and_return_to_zero_exactly()
    {
        var axes = new KeyAxes();
        for (int i = 0; i < 12; i++) axes.Feed(false, true, true, false, dt, 2f, 2.2f);
        Assert.Equal(-1f, axes.y);
        Assert.Equal(-1f, axes.x);
        for (int i = 0; i < 12; i++) axes.Feed(false, false, false, false, dt, 2f, 2.2f);
        Assert.Equal(0f, axes.y);
        Assert.Equal(0f, axes.x);
    }

    [Fact]
    public void Nothing_changes_with_a_zero_frame_time()
    {
        var axes = new KeyAxes();
        axes.Feed(true, false, false, true, dt, 2f, 2.2f);
        // This is a snapshot only as long as KeyAxes is a value type; with a class both names
        // would mean the same object and the checks would prove nothing. Both axes stand at 0.2,
        // away from the ends.
        var before = axes;
        for (int i = 0; i < 10; i++) axes.Feed(true, false, false, true, 0f, 2f, 2.2f);
        Assert.Equal(before.y, axes.y);
        Assert.Equal(before.x, axes.x);
    }
}
