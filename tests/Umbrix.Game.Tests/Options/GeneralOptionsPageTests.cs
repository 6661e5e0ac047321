/*
 * Drives the general options tab of the MainMenu scene and compares its widgets with the
 * GameConfig file. OpenOptions resets the shared configuration, loads the menu and opens the
 * options at a chosen tab; a test then changes widgets and may call ApplyAllSettings. Shown
 * gathers the widget values and Stored reads the text of the file, so the two sides are checked
 * independently. Quality settings and listener volume are static, so they are reset around the
 * tests.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The comfort rows of the shipped main menu's general options page against the configuration file.</summary>
public sealed class GeneralOptionsPageTests : IDisposable
{
    const string Page = "Canvas/Menu/Options/General";
    readonly TempDataFolder data = new();

    public GeneralOptionsPageTests() => QualitySettings.ResetToDefaults();

    public void Dispose()
    {
        QualitySettings.ResetToDefaults();
        AudioListener.volume = 1f;
        data.Dispose();
    }

    static (GameHarness h, UIOptions options) OpenOptions(int tab = 0)
    {
        // Dropping the shared configuration first makes a second call in the same test act as a
        // restart: the values have to come back from the file.
        Valdrane.Configuration.ConfigManager.ResetShared();
        var h = GameHarness.FromScene("MainMenu");
        h.Step(2);
        h.Get<MenuPages>("MENUMANAGER").Show(3);
        h.Step(2);
        h.Get<MenuPages>("Canvas/Menu/Options").Show(tab);
        h.Step(2);
        return (h, h.Get<UIOptions>("MENUMANAGER"));
    }

    /// <summary>
    /// Takes the first line that starts with the key and a space, whatever its section. For Gamma
    /// "1.4" it cuts six characters and trims the quotes, leaving 1.4. The space stops a key from
    /// matching a longer one that begins alike, and a missing key gives "&lt;absent&gt;" rather
    /// than an empty text.
    /// </summary>
    string Stored(string key)
    {
        foreach (var raw in data.ReadFile("GameConfig").Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(key + " ")) return line[(key.Length + 1)..].Trim('"');
        }
        return "<absent>";
    }

    static (float fov, float gamma, bool invert, bool bob, bool shake, int crouch, int run, bool subtitles) Shown(GameHarness h) => (
        h.Get<Slider>($"{Page}/FieldOfView/Slider").value, h.Get<Slider>($"{Page}/Gamma/Slider").value,
        h.Get<Toggle>($"{Page}/InvertY/Box").isOn, h.Get<Toggle>($"{Page}/HeadBob/Box").isOn,
        h.Get<Toggle>($"{Page}/CameraShake/Box").isOn, h.Get<Dropdown>($"{Page}/Crouch/List").value,
        h.Get<Dropdown>($"{Page}/Run/List").value, h.Get<Toggle>($"{Page}/Subtitles/Box").isOn);

    [Fact]
    public void First_start_shows_and_stores_the_defaults_that_play_as_before_and_no_field_of_view()
    {
        var (h, options) = OpenOptions();
        // The two zeros are list positions with opposite meanings: crouch 0 is stored as
        // CrouchToggle True, run 0 as RunToggle False. The field of view shows 65 yet stays out of
        // the file.
        Assert.Equal((65f, 1f, false, true, true, 0, 0, false), Shown(h));
        options.ApplyAllSettings();
        (string, string)[] expected =
        [
            ("FieldOfView", "<absent>"), ("InvertY", "False"), ("Gamma", "1"), ("HeadBob", "True"),
            ("CameraShake", "True"), ("CrouchToggle", "True"), ("RunToggle", "False"), ("Subtitles", "False"),
        ];
        // The key is put on both sides so that a failure names the row.
        foreach (var (key, value) in expected) Assert.Equal((key, value), (key, Stored(key)));
    }

    [Fact]
    public void Every_row_changed_by_the_player_is_stored_and_shown_again_after_a_restart()
    {
        var (h, options) = OpenOptions();
        h.Get<Slider>($"{Page}/FieldOfView/Slider").value = 90f;
        h.Get<Slider>($"{Page}/Gamma/Slider").value = 1.4f;
        h.Get<Toggle>($"{Page}/InvertY/Box").isOn = true;
        h.Get<Toggle>($"{Page}/HeadBob/Box").isOn = false;
        h.Get<Toggle>($"{Page}/CameraShake/Box").isOn = false;
        h.Get<Dropdown>($"{Page}/Crouch/List").value = 1;   // hold
        h.Get<Dropdown>($"{Page}/Run/List").value = 1;      // toggle
        h.Get<Toggle>($"{Page}/Subtitles/Box").isOn = true;
        h.Step(2);
        options.ApplyAllSettings();
        Assert.Equal("90", Stored("FieldOfView"));
        Assert.Equal("1.4", Stored("Gamma"));

        // The data folder is the same, so this second menu sees the file just written.
        var (again, _) = OpenOptions();
        Assert.Equal((90f, 1.4f, true, false, false, 1, 1, true), Shown(again));
        Assert.Equal("Hold", again.Get<Text>($"{Page}/Crouch/List/Caption").text);
    }

    [Fact]
    public void The_menus_own_room_takes_the_stored_brightness_and_an_applied_one()
    {
        // The file has to exist before the menu loads, as the camera's gamma is checked without
        // any Apply.
        data.WriteFile("GameConfig", "[Game]\nGamma \"1.6\"\n");
        var (h, options) = OpenOptions();
        Assert.Equal(1.6f, Camera.main!.GetComponent<GammaCorrection>()!.gamma);
        h.Get<Slider>($"{Page}/Gamma/Slider").value = 0.8f;
        options.ApplyAllSettings();
        h.Step(2);
        Assert.Equal(0.8f, Camera.main!.GetComponent<GammaCorrection>()!.gamma);
    }

    [Fact]
    public void A_change_survives_a_visit_to_another_tab_and_is_dropped_by_back()
    {
        var (h, _) = OpenOptions();
        var tabs = h.Get<MenuPages>("Canvas/Menu/Options");
        // This is never applied, so it lives in the open page alone: changing tabs must keep it,
        // while leaving through page 0 must lose it.
        h.Get<Toggle>($"{Page}/InvertY/Box").isOn = true;
        tabs.Show(1);
        h.Step(2);
        tabs.Show(0);
        h.Step(2);
        Assert.True(h.Get<Toggle>($"{Page}/InvertY/Box").isOn, "switching tabs keeps the change");

        h.Get<MenuPages>("MENUMANAGER").Show(0);   // Back, without Apply
        h.Step(2);
        h.Get<MenuPages>("MENUMANAGER").Show(3);
        h.Step(2);
        Assert.False(h.Get<Toggle>($"{Page}/InvertY/Box").isOn, "the options opened again show what is stored");
    }

    [Fact]
    public void Apply_from_another_tab_keeps_what_was_stored_and_the_calibration_symbol_follows_the_gamma()
    {
        data.WriteFile("GameConfig", "[Game]\nGamma \"1.8\"\nInvertY \"True\"\nFieldOfView \"80\"\n");
        // Apply runs while tab 1 is open, so the general rows must not overwrite the file with
        // their defaults.
        var (h, options) = OpenOptions(tab: 1);
        options.ApplyAllSettings();
        Assert.Equal(("1.8", "True", "80"), (Stored("Gamma"), Stored("InvertY"), Stored("FieldOfView")));

        h.Get<MenuPages>("Canvas/Menu/Options").Show(0);
        h.Step(2);
        var symbol = h.Get<Image>($"{Page}/Calibration/Symbol");
        // The red value is copied now because the same image is read again after the slider moves:
        // above 0.15 at gamma 1.8, below 0.005 at 0.5.
        float bright = symbol.color.r;
        h.Get<Slider>($"{Page}/Gamma/Slider").value = 0.5f;
        h.Step(2);
        Assert.True(bright > 0.15f && symbol.color.r < 0.005f, $"{bright} then {symbol.color.r}");
    }
}
