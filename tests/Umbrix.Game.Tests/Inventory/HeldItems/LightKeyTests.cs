/*
 * Checks which light answers when one key serves the flashlight, the candle and the lantern. Tests
 * put items in the inventory, bring one out through the switcher with Hold, press the key and read
 * level.Out once the clips have settled. The level field can be reassigned because one test
 * replaces it with a level that has other key bindings; Dispose then releases the level held at
 * the end.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The one "Flashlight" key and the three lights: it answers the light in hand, or equips the flashlight.</summary>
public sealed class LightKeyTests : IDisposable
{
    HeldItemsLevel level = new();

    public void Dispose() => level.Dispose();

    void CarryAll()
    {
        level.Carry(HeldItemsLevel.FlashlightID);
        level.Carry(HeldItemsLevel.CandleID);
        level.Carry(HeldItemsLevel.LanternID);
    }

    /// <summary>
    /// Takes a position in the switcher's ItemList (0 flashlight, 1 candle, 2 lantern, 3 pistol),
    /// not an inventory ID. Settling first matters because a key press during a draw clip can be
    /// swallowed.
    /// </summary>
    void Hold(int heldItem)
    {
        level.switcher.selectItem(heldItem);
        level.Settle();
        Assert.True(level.switcher.IsOut(heldItem));
    }

    [Fact]
    public void With_the_candle_in_hand_the_key_blows_it_out_and_the_flashlight_stays_away()
    {
        CarryAll();
        Hold(1);
        Assert.True(level.candle.CandleFlame!.activeSelf);
        level.Press("F");
        level.Settle();
        Assert.False(level.candle.CandleFlame!.activeSelf, "blown out");
        Assert.Equal("-", level.Out);

        // The hand is empty now, so the same key falls to the flashlight. It takes a second press:
        // the first was used up by the candle.
        level.Press("F");
        level.Settle();
        Assert.Equal("Flashlight", level.Out);
    }

    [Fact]
    public void With_the_lantern_in_hand_the_first_press_puts_it_away_and_the_next_draws_the_flashlight()
    {
        CarryAll();
        Hold(2);
        Assert.Equal("Lantern", level.Out);
        level.Press("F");
        level.Settle();
        Assert.Equal("-", level.Out);
        Assert.False(level.lantern.isSelected);

        level.Press("F");
        level.Settle();
        Assert.Equal("Flashlight", level.Out);
        Assert.True(level.flashlight.on);
    }

    [Fact]
    public void With_the_flashlight_in_hand_the_key_never_draws_the_lantern_beside_it()
    {
        CarryAll();
        level.Press("F");
        level.Settle();
        Assert.Equal("Flashlight", level.Out);
        level.Press("F");
        level.Settle();
        Assert.Equal("-", level.Out);
    }

    [Fact]
    public void A_press_while_the_lanterns_draw_clip_plays_is_swallowed()
    {
        CarryAll();
        level.switcher.selectItem(2);
        // Three frames start the draw clip without finishing it, so the press lands while it
        // plays. The lantern still being out after Settle shows the press neither put it away nor
        // was kept for later.
        level.Step(3);
        level.Press("F", 1);
        level.Settle();
        Assert.Equal("Lantern", level.Out);
    }

    [Fact]
    public void Without_the_lantern_record_its_key_does_nothing()
    {
        // Select is called on the lantern itself, past the switcher and the inventory, which puts
        // it in the hand while the inventory holds no lantern.
        level.lantern.Select();
        level.Settle();
        level.Press("F");
        level.Settle();
        Assert.Equal("Lantern", level.Out);
    }

    [Fact]
    public void The_key_follows_its_binding()
    {
        // Bindings come from the config file, which HeldItemsLevel writes before it starts the
        // game, so the level made by the field initialiser is of no use here and is released
        // before its successor is built.
        level.Dispose();
        level = new HeldItemsLevel(config: "[Input]\nFlashlight \"L\"\nInventory \"Tab\"\n");
        level.Carry(HeldItemsLevel.FlashlightID);
        level.Press("F");
        level.Settle();
        Assert.Equal("-", level.Out);
        level.Press("L");
        level.Settle();
        Assert.Equal("Flashlight", level.Out);
    }

    [Fact]
    public void With_a_weapon_out_and_the_light_off_the_key_asks_the_switcher_for_the_flashlight()
    {
        level.Carry(HeldItemsLevel.FlashlightID);
        level.Carry(HeldItemsLevel.PistolID);
        Hold(3);
        Assert.Equal("Pistol", level.Out);
        // A single frame, so that the next check sees the switch under way, before the pistol has
        // finished hiding.
        level.Press("F", 1);
        Assert.True(level.switcher.switchItem, "the switch to the flashlight began");
        level.Settle();
        Assert.Equal("Flashlight", level.Out);
        Assert.Equal(0, level.switcher.currentItem);
        Assert.True(level.flashlight.on);
    }
}
