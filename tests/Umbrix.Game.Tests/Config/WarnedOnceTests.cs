using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>A bad stored value read by several components is one warning in the log, and the file keeps it as it was.</summary>
public sealed class WarnedOnceTests : IDisposable
{
    const string BadFile = "[Game]\nGamma \"NaN\"\n[Gamepad]\nUse \"Banana\"\n";
    const string BadGamma = "Gamma \"NaN\" is not a number";
    const string BadPad = "The gamepad binding of \"Use\" is \"Banana\"";

    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>The game may write the file again (adding its default keys) but keeps the player's bad values as they stand.</summary>
    void StoredValuesKept()
    {
        string file = File.ReadAllText(data.FileOf("GameConfig"));
        Assert.Contains("Gamma \"NaN\"", file);
        Assert.Contains("Use \"Banana\"", file);
    }

    [Fact]
    public void Readers_of_one_value_share_a_warning_until_it_reads_well_again()
    {
        var menu = new WarnOnce();
        var level = new WarnOnce();
        menu.Bad("NaN", "Gamma NaN");
        level.Bad("NaN", "Gamma NaN");
        menu.Bad("NaN", "Gamma NaN");
        Assert.Equal(1, Debug.Memory.Count("Gamma NaN"));
        level.Bad("7", "Gamma 7");   // another bad text is news
        Assert.Equal(1, Debug.Memory.Count("Gamma 7"));
        menu.Good();
        level.Good();
        menu.Bad("NaN", "Gamma NaN");   // bad again after reading well
        level.Bad("NaN", "Gamma NaN");
        Assert.Equal(2, Debug.Memory.Count("Gamma NaN"));
    }

    [Fact]
    public void The_menu_with_its_options_opened_warns_of_a_bad_brightness_once()
    {
        data.WriteFile("GameConfig", BadFile);
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(5);
        input.Click(h.Get<Button>("Canvas/Menu/Pages/MainPage/Options").rectTransform.GetScreenRect().center);
        h.Step(5);
        Assert.True(h.Find("Canvas/Menu/Options")!.activeSelf);
        input.Press(KeyCode.Escape);
        h.Step(5);
        Assert.Equal(1, Debug.Memory.Count(BadGamma));
        StoredValuesKept();
    }

    [Fact]
    public void A_level_whose_components_share_a_key_warns_of_a_bad_binding_once()
    {
        data.WriteFile("GameConfig", BadFile);
        var h = GameHarness.FromScene("Gallery");
        h.Step(120);
        Assert.Equal(1, Debug.Memory.Count(BadPad));
        Assert.Equal(1, Debug.Memory.Count(BadGamma));
        StoredValuesKept();
    }
}
