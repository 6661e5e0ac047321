/*
 * Loads Level 2, fires the interact events of the named valves directly and compares the heights
 * of the water surface and the doorway blocker. The theory's string gives the valves in turning
 * order, and each gets nine seconds of game time before the next.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Level 2's flooded pit: its two valves drain it in either order, and one alone does not.</summary>
public sealed class Level2PitTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData("ValveA ValveB", true)]
    [InlineData("ValveB ValveA", true)]
    [InlineData("ValveA", false)]
    [InlineData("ValveB ValveB", false)]   // a valve turned twice is still one valve
    public void Both_valves_in_either_order_drain_the_pit_and_open_the_doorway(string turned, bool drained)
    {
        var h = GameHarness.FromScene("Level2");
        h.Step(2);
        var surface = h.Find("FloodedPit/Surface")!.transform;
        var blocker = h.Find("FloodedPit/Blocker")!.transform;
        float full = surface.position.Y;
        Assert.Equal(-0.3f, full, 2);
        Assert.True(blocker.position.Y > 0f);

        foreach (var valve in turned.Split(' '))
        {
            h.Get<DynamicObject>((valve == "ValveA" ? "PumpRoom/" : "BoilerHall/") + valve).InteractEvent.Invoke();
            h.StepSeconds(9f);
        }
        // Holds for the undrained rows too: one valve lowers the water from -0.3 to below -0.8,
        // but only both bring it under -2.4.
        Assert.True(surface.position.Y < full - 0.5f, $"the water did not go down: {surface.position.Y}");
        Assert.Equal(drained, surface.position.Y < -2.4f);
        Assert.Equal(drained, blocker.position.Y < -5f);
    }
}
