/*
 * Follows a candle from being drawn to burning out, using the held-items level with its real
 * switcher. Tests set reductionRate to make burning slow, frozen or fast, then compare Height, the
 * flame object and what the level reports as held. HoldCandle is the common start and fails early
 * if the candle did not come out.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The candle burning down in the player's hand.</summary>
public sealed class CandleTests : IDisposable
{
    readonly HeldItemsLevel level = new();
    CandleItem C => level.candle;

    public void Dispose() => level.Dispose();

    void HoldCandle()
    {
        level.Carry(HeldItemsLevel.CandleID);
        level.switcher.selectItem(1);
        level.Settle();
        Assert.Equal("Candle", level.Out);
    }

    [Fact]
    public void It_shrinks_by_its_rate_each_second_and_the_flame_stays_on_its_top()
    {
        C.reductionRate = 0.01f;
        HoldCandle();
        float start = C.Height;
        level.game.StepSeconds(10f);
        // Height shrinks in proportion to itself, so 10 seconds at 0.01 leave about exp(-0.1) =
        // 0.905 of it. The bounds allow for 9.9 to 10.9 seconds of burning.
        Assert.InRange(C.Height / start, MathF.Exp(-0.01f * 10.9f), MathF.Exp(-0.01f * 9.9f));   // about 1 % a second
        Assert.InRange(System.Numerics.Vector3.Distance(C.FlamePosition!.position, C.CandleFlame!.transform.position), 0f, 1e-3f);
        Assert.True(C.CandleLight!.activeInHierarchy);
    }

    [Fact]
    public void At_its_minimum_it_keeps_burning_below_it_the_flame_dies_and_a_second_later_it_is_put_away()
    {
        HoldCandle();
        var body = C.Candle!.transform;
        body.localScale = body.localScale with { Y = C.minScale };
        // With the rate at zero the height stays exactly on the minimum, which shows that the
        // limit itself still burns.
        C.reductionRate = 0f;
        level.Step(5);
        Assert.True(C.CandleFlame!.activeSelf, "at exactly the minimum it burns on");

        C.reductionRate = 3f;
        Assert.True(level.game.StepUntil(() => !C.CandleFlame!.activeSelf, 30), "the flame dies below the minimum");
        Assert.True(C.Height < C.minScale);
        // 0.9 seconds after the flame dies the candle is still in hand; the further 0.2 cross the
        // one-second mark.
        level.game.StepSeconds(0.9f);
        Assert.Equal("Candle", level.Out);
        level.game.StepSeconds(0.2f);
        level.Settle();
        Assert.Equal("-", level.Out);
        Assert.Equal(-1, level.switcher.currentItem);
    }

    [Fact]
    public void Put_away_it_keeps_its_height_and_drawn_again_burns_on_from_there()
    {
        C.reductionRate = 0.5f;
        HoldCandle();
        level.game.StepSeconds(0.5f);
        level.switcher.DeselectItems();
        level.Settle();
        float kept = C.Height;
        level.game.StepSeconds(1f);
        // Exact equality is intended: a candle that is put away must not burn at all.
        Assert.Equal(kept, C.Height);
        level.switcher.selectItem(1);
        level.game.StepSeconds(0.5f);
        Assert.True(C.Height < kept);
    }
}
