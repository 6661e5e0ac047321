/*
 * Sends state through SaveHelper and back: CallScriptGetValues gathers an object's values as
 * strings, HandlerGetValues hands them over and LoadSavedValues returns them to the scripts. The
 * round-trip tests change the state between gathering and loading, so a match can come only from
 * the load. The other tests cover an object with no values to give and lists that cannot be read.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The saved-value broadcast: the flashlight's charge and the candle's height go out and come back.</summary>
public sealed class SavedValuesTests : IDisposable
{
    readonly HeldItemsLevel level = new();

    public void Dispose() => level.Dispose();

    SaveHelper SaveOf(Component c) => c.GetComponent<SaveHelper>()!;

    [Fact]
    public void The_flashlights_charge_and_switch_go_out_as_two_entries_and_the_charge_comes_back_with_a_log_line()
    {
        level.flashlight.batteryPercentage = 42.5f;
        var save = SaveOf(level.flashlight);
        save.CallScriptGetValues();
        Assert.Equal(2, save.ValuesCount());
        // The order is part of the saved format: the charge is entry 0 and the switch entry 1.
        // Parsing with the invariant culture keeps the test independent of the machine's decimal
        // sign.
        Assert.Equal(42.5f, float.Parse(save.HandlerGetValues()[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(level.flashlight.on.ToString(), save.HandlerGetValues()[1]);
        var saved = save.HandlerGetValues();

        level.flashlight.batteryPercentage = 100f;
        save.LoadSavedValues(saved);
        Assert.Equal(42.5f, level.flashlight.batteryPercentage);
        Assert.True(level.game.Log.Contains(FlashlightScript.LoadLog + saved[0]));
    }

    [Fact]
    public void The_candles_height_comes_back_exactly()
    {
        var body = level.candle.Candle!.transform;
        body.localScale = body.localScale with { Y = 0.42f };
        var save = SaveOf(level.candle);
        save.CallScriptGetValues();
        var saved = save.HandlerGetValues();
        body.localScale = body.localScale with { Y = 1f };
        save.LoadSavedValues(saved);
        // Compared without a tolerance, so the text form of the height must not lose any digits.
        Assert.Equal(0.42f, level.candle.Height);
    }

    [Fact]
    public void An_object_with_nothing_to_answer_keeps_its_values()
    {
        var save = new GameObject("Crate").AddComponent<SaveHelper>();
        save.CallScriptGetValues();
        Assert.Equal(0, save.ValuesCount());
        save.Values.Add("kept");
        // With no script to answer, gathering must leave the list as it was; clearing it first
        // would lose the entry added by hand.
        save.CallScriptGetValues();
        Assert.Equal(["kept"], save.HandlerGetValues());
    }

    /// <summary>
    /// The null row becomes an empty list. "NaN" and "Infinity" are there because they parse as
    /// floats without error, so a successful parse alone is not enough to accept a value.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("half")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_damaged_saved_list_is_reported_and_leaves_the_state_alone(string? entry)
    {
        level.flashlight.batteryPercentage = 64f;
        var body = level.candle.Candle!.transform;
        body.localScale = body.localScale with { Y = 0.7f };
        List<string> values = entry == null ? [] : [entry];
        SaveOf(level.flashlight).LoadSavedValues(values);
        SaveOf(level.candle).LoadSavedValues(values);
        level.Step();
        Assert.Equal(64f, level.flashlight.batteryPercentage, 0.1f);
        Assert.Equal(0.7f, level.candle.Height);
        // Both the flashlight and the candle were given the bad list, so one report from each is
        // expected.
        Assert.Equal(2, level.game.Log.Count("is not a number; keeping the current state"));
    }
}
