/*
 * Plays the flashlight through a complete HeldItemsLevel, with key presses and inventory clicks,
 * and checks charge, beam, gauge sprite and what is in the hand. xUnit makes a new instance of the
 * class for each test, so each one starts on a fresh level and Dispose releases it. Tests that
 * need a burning beam begin with DrawFlashlight; the others carry the item or set
 * batteryPercentage directly. A value set directly reaches flags such as canReload through the
 * script's own frame, so several tests step the level before they read the result.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The flashlight in the player's hand: the key, the drain, the HUD gauge, batteries.</summary>
public sealed class FlashlightTests : IDisposable
{
    readonly HeldItemsLevel level = new();
    FlashlightScript F => level.flashlight;
    Light Beam => F.Flashlight!;

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Settle has to come before the checks: the beam is switched on by an event in the draw clip,
    /// so right after the key press it can still be off.
    /// </summary>
    void DrawFlashlight()
    {
        level.Carry(HeldItemsLevel.FlashlightID);
        level.Press("F");
        level.Settle();
        Assert.Equal("Flashlight", level.Out);
        Assert.True(F.on && Beam.enabled, "the draw clip's event switched the beam on");
    }

    [Fact]
    public void Without_the_flashlight_carried_the_key_does_nothing_and_no_gauge_shows()
    {
        level.Press("F");
        level.Settle();
        Assert.Equal("-", level.Out);
        Assert.False(level.gm.BatterySprites!.activeSelf);

        level.Carry(HeldItemsLevel.FlashlightID);
        Assert.True(level.gm.BatterySprites!.activeSelf, "the gauge shows once the flashlight is carried");
    }

    [Fact]
    public void The_key_draws_the_flashlight_lit_and_puts_it_away_dark()
    {
        DrawFlashlight();
        Assert.Equal(0, level.switcher.currentItem);
        Assert.Equal(LightType.Spot, Beam.type);
        Assert.NotEqual(LightShadows.None, Beam.shadows);

        level.Press("F");
        // Press has run just two frames here and Settle has not been called, so this pins that the
        // beam goes out at the press and not at the end of the hide clip.
        Assert.False(Beam.enabled);
        level.Settle();
        Assert.Equal("-", level.Out);
        Assert.Equal(-1, level.switcher.currentItem);

        level.Press("F");
        level.Settle();
        Assert.True(Beam.enabled);
    }

    [Fact]
    public void A_full_charge_falls_to_95_in_15_seconds_and_the_gauge_steps_down_then()
    {
        DrawFlashlight();
        F.batteryPercentage = 100f;
        float full = Beam.intensity;
        Assert.Same(F.BatterySprites.Battery_100, level.BatteryIcon.sprite);

        // Five percent in 15 seconds is one percent every 3 seconds. After 14.8 s about 4.93 is
        // gone, leaving 95.07, still in the top band; the next 0.3 s brings it to about 94.97,
        // just past the edge at 95, where the sprite must change.
        level.game.StepSeconds(14.8f);
        Assert.InRange(F.batteryPercentage, 95.01f, 95.2f);
        Assert.Same(F.BatterySprites.Battery_100, level.BatteryIcon.sprite);
        level.game.StepSeconds(0.3f);
        Assert.InRange(F.batteryPercentage, 94.8f, 95f);
        Assert.Same(F.BatterySprites.Battery_95, level.BatteryIcon.sprite);

        level.game.StepSeconds(5f);
        Assert.True(Beam.intensity < full, "the beam dims with the charge");
    }

    [Fact]
    public void An_empty_battery_shows_red_and_fades_the_beam_out_and_a_battery_brings_back_full_white()
    {
        DrawFlashlight();
        F.batteryPercentage = 1f;
        // At one percent per 3 seconds the last percent lasts about 3 s, so 4 s runs the battery
        // past empty.
        level.game.StepSeconds(4f);
        Assert.Equal(0, F.IconBand);
        Assert.Same(F.BatterySprites.Battery_0_red, level.BatteryIcon.sprite);
        Assert.Equal(Color.red, level.BatteryIcon.color);
        Assert.InRange(Beam.intensity, 0f, 0.01f);

        level.Carry(HeldItemsLevel.BatteryID, 2);
        level.Combine(HeldItemsLevel.BatteryID, HeldItemsLevel.FlashlightID);
        // The beam is lit, so the tolerance leaves room for drain in the frames that follow the
        // last click. The pocket test below compares exactly.
        Assert.Equal(100f, F.batteryPercentage, 0.5f);
        // Two batteries were carried; one left proves that a recharge uses up exactly one.
        Assert.Equal(1, level.inv.GetItemAmount(HeldItemsLevel.BatteryID));
        level.Step(2);
        Assert.Same(F.BatterySprites.Battery_100, level.BatteryIcon.sprite);
        Assert.Equal(Color.white, level.BatteryIcon.color);
    }

    [Fact]
    public void A_battery_combined_with_the_flashlight_in_the_pocket_still_recharges_it()
    {
        level.Carry(HeldItemsLevel.FlashlightID);
        level.Carry(HeldItemsLevel.BatteryID);
        F.batteryPercentage = 30f;
        level.Combine(HeldItemsLevel.BatteryID, HeldItemsLevel.FlashlightID);
        Assert.Equal(100f, F.batteryPercentage);
        Assert.False(level.inv.CheckItemIDInventory(HeldItemsLevel.BatteryID), "the battery is used up");
    }

    [Fact]
    public void A_battery_is_kept_while_the_charge_is_90_or_more()
    {
        level.Carry(HeldItemsLevel.FlashlightID);
        level.Carry(HeldItemsLevel.BatteryID);
        F.batteryPercentage = 90f;
        // A frame has to run after the charge is set, so that canReload and the band are worked
        // out from 90. Exactly 90 already counts as too full.
        level.Step();
        Assert.False(F.canReload);
        Assert.Equal(18, F.IconBand);
        level.Combine(HeldItemsLevel.BatteryID, HeldItemsLevel.FlashlightID);
        Assert.Equal(90f, F.batteryPercentage);
        Assert.Equal(1, level.inv.GetItemAmount(HeldItemsLevel.BatteryID));
    }

    /// <summary>
    /// Bands are 5 wide and include their upper bound: 52.5 lies between 50 and 55 and gives 11,
    /// while 95 gives 19 and 95.01 already 20. The bottom is the exception: 1 or less is band 0, so
    /// band 1 runs from just above 1 up to 5.
    /// </summary>
    [Theory]
    [InlineData(100f, 20)]
    [InlineData(95.01f, 20)]
    [InlineData(95f, 19)]
    [InlineData(90f, 18)]
    [InlineData(52.5f, 11)]
    [InlineData(5f, 1)]
    [InlineData(1.01f, 1)]
    [InlineData(1f, 0)]
    [InlineData(0f, 0)]
    public void Each_charge_shows_the_band_named_after_its_upper_bound(float charge, int band)
        => Assert.Equal(band, BatterySpritesClass.BandOf(charge));

    [Fact]
    public void A_carry_limit_of_3_closes_pick_ups_at_3_and_opens_them_again_only_at_0()
    {
        level.inv.GetItem(HeldItemsLevel.BatteryID)!.MaxItemCount = 3;
        level.Carry(HeldItemsLevel.BatteryID, 3);
        // canPickup and Batteries follow the inventory a frame later, hence a Step before each
        // check.
        level.Step();
        Assert.False(F.canPickup);
        level.inv.RemoveItem(HeldItemsLevel.BatteryID);
        level.Step();
        Assert.Equal(2, F.Batteries);
        // Two batteries are under the limit of 3, yet pick-ups stay closed. A plain comparison of
        // count and limit would fail here; the flag has to remember that the limit was reached
        // until the count is 0.
        Assert.False(F.canPickup);
        level.inv.RemoveItem(HeldItemsLevel.BatteryID);
        level.inv.RemoveItem(HeldItemsLevel.BatteryID);
        level.Step();
        Assert.True(F.canPickup);
    }

    [Fact]
    public void A_drained_flashlight_ignores_the_key()
    {
        level.Carry(HeldItemsLevel.FlashlightID);
        // The charge is emptied before the press, so this covers a draw that is refused, not a
        // beam that dies in the hand.
        F.batteryPercentage = 0f;
        level.Press("F");
        level.Settle();
        Assert.Equal("-", level.Out);
    }

    [Fact]
    public void A_battery_life_of_zero_is_reported_and_leaves_the_charge_alone()
    {
        // Set before the draw, so that the beam is never lit with a usable battery life and the
        // charge read below is not already falling.
        F.batteryLifeInSec = 0f;
        DrawFlashlight();
        float charge = F.batteryPercentage;
        level.game.StepSeconds(1f);
        Assert.Equal(charge, F.batteryPercentage);
        // One second is 60 frames, so a count of 1 shows the message is logged once and not on
        // each frame.
        Assert.Equal(1, level.game.Log.Count("batteryLifeInSec is 0"));
    }
}
