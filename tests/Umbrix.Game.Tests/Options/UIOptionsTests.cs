/*
 * Exercises the options pages of the MainMenu scene: graphics and sound settings in the first
 * class, key rebinding in the second. UIOptionsTests opens the graphics tab through OpenOptions,
 * sets list and slider values directly, calls ApplyAllSettings and compares three places: the
 * widgets, the static QualitySettings and the GameConfig file read by Stored. OptionsControlsTests
 * sends scripted clicks and key presses instead, since the clash dialogue depends on real input.
 * The engine's quality settings and listener volume are static, so the first class resets them
 * around its tests.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The shipped options page of the main menu against the engine's quality settings and the configuration file.</summary>
public sealed class UIOptionsTests : IDisposable
{
    const string Page = "Canvas/Menu/Options";
    readonly TempDataFolder data = new();

    public UIOptionsTests() => QualitySettings.ResetToDefaults();

    public void Dispose()
    {
        QualitySettings.ResetToDefaults();
        AudioListener.volume = 1f;
        data.Dispose();
    }

    /// <summary>
    /// The column is part of the object's path: a list is found only under the side, Left or Right,
    /// where the page places it.
    /// </summary>
    static Dropdown List(GameHarness h, string column, string name) => h.Get<Dropdown>($"{Page}/Graphics/{column}/{name}/List");
    static Slider SliderAt(GameHarness h, string path) => h.Get<Slider>($"{Page}/{path}/Slider");

    /// <summary>The main menu with its options page open on the graphics tab; <paramref name="engine"/> sets the engine up first.</summary>
    static (GameHarness h, UIOptions options) OpenOptions(Action? engine = null)
    {
        var h = GameHarness.FromScene("MainMenu");
        engine?.Invoke();   // after the project settings put the default preset in force
        h.Step(2);
        h.Get<MenuPages>("MENUMANAGER").Show(3);
        h.Step(2);
        // Tab 1 holds the graphics lists; a test that needs the general tab active has to show tab
        // 0 itself.
        h.Get<MenuPages>(Page).Show(1);
        h.Step(2);
        return (h, h.Get<UIOptions>("MENUMANAGER"));
    }

    /// <summary>
    /// Reads a key only within its own section. A line starting with a bracket switches inSection
    /// on or off, so for Graphic a key under [Game] is passed over. The value is what follows the
    /// key and one space, without its quotes: ShadowDistance "40" gives 40. A key that is not there
    /// gives "&lt;absent&gt;".
    /// </summary>
    string Stored(string section, string key)
    {
        var text = data.ReadFile("GameConfig");
        var lines = text.Split('\n');
        bool inSection = false;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('[')) { inSection = line == "[" + section + "]"; continue; }
            if (inSection && line.StartsWith(key + " ")) return line[(key.Length + 1)..].Trim('"');
        }
        return "<absent>";
    }

    [Fact]
    public void First_start_shows_the_engines_settings_and_apply_stores_all_twelve_keys()
    {
        var (h, options) = OpenOptions(() => QualitySettings.SetQualityLevel(2));   // High
        Assert.Equal(2, List(h, "Left", "Quality").value);
        // Lists hold positions while the file may hold amounts: antialiasing position 1 is stored
        // as 2 samples, position 2 as 4 and position 3 as 8, and cascades position 1 is stored as
        // 2. Anisotropic filtering and skin weights store the position itself.
        Assert.Equal(1, List(h, "Right", "Antialiasing").value);     // 2 samples
        Assert.Equal(2, List(h, "Right", "Anisotropic").value);      // forced on
        Assert.Equal(2, List(h, "Right", "SkinWeights").value);      // 4 bones
        Assert.Equal(1, List(h, "Right", "ShadowCascades").value);   // two

        // Set directly although the graphics tab is the open one: Apply has to collect the general
        // page's values too.
        SliderAt(h, "General/Volume").value = 0.25f;
        options.ApplyAllSettings();
        Assert.Equal(0.25f, AudioListener.volume);
        Assert.Equal("0.25", Stored("Game", "Volume"));
        Assert.Equal("0.5", Stored("Game", "Sensitivity"));
        Assert.Equal("2", Stored("Graphic", "GraphicQuality"));
        (string key, string value)[] expected =
        [
            ("Antialiasing", "2"), ("Anisotropic", "2"), ("TextureQuality", "0"), ("BlendWeight", "2"), ("VSync", "1"),
            ("ShadowResolution", "2"), ("ShadowCascades", "2"), ("ShadowProjecion", "0"), ("ShadowDistance", "40"),
        ];
        // These nine keys and the three checked above make up the twelve in the test's name.
        foreach (var (key, value) in expected) Assert.Equal((key, value), (key, Stored("Graphic", key)));
        Assert.True(options.GetComponent<ConfigActionManager>()!.GetRefreshStatus());
    }

    [Fact]
    public void Custom_values_with_2x_and_two_cascades_come_back_and_are_in_force()
    {
        // Quality 3 is Custom, one past the presets 0 to 2, and makes the single values below
        // count instead of a preset's.
        data.WriteFile("GameConfig", "[Graphic]\nGraphicQuality \"3\"\nAntialiasing \"2\"\nAnisotropic \"0\"\nTextureQuality \"2\"\nBlendWeight \"0\"\nVSync \"0\"\nShadowResolution \"3\"\nShadowCascades \"2\"\nShadowProjecion \"1\"\nShadowDistance \"17.25\"\n");
        var (h, options) = OpenOptions();
        Assert.Equal(3, List(h, "Left", "Quality").value);
        Assert.Equal("Custom", h.Get<Text>($"{Page}/Graphics/Left/Quality/List/Caption").text);
        Assert.Equal(1, List(h, "Right", "Antialiasing").value);
        Assert.Equal(1, List(h, "Right", "ShadowCascades").value);
        Assert.Equal(2, List(h, "Right", "TextureQuality").value);
        Assert.Equal(17.25f, SliderAt(h, "Graphics/Left/ShadowDistance").value);
        // Nothing has been applied yet, so these show that loading alone puts the stored values in
        // force.
        Assert.Equal(2, QualitySettings.antiAliasing);
        Assert.Equal(AnisotropicFiltering.Disable, QualitySettings.anisotropicFiltering);
        Assert.Equal(2, QualitySettings.masterTextureLimit);
        Assert.Equal(ShadowResolution.VeryHigh, QualitySettings.shadowResolution);
        Assert.Equal(17.25f, QualitySettings.shadowDistance);

        // Applying an untouched page must write back what was read. 17.25 has two decimals, so the
        // slider's rounding does not alter it.
        options.ApplyAllSettings();
        Assert.Equal("3", Stored("Graphic", "GraphicQuality"));
        Assert.Equal("2", Stored("Graphic", "Antialiasing"));
        Assert.Equal("2", Stored("Graphic", "ShadowCascades"));
        Assert.Equal("17.25", Stored("Graphic", "ShadowDistance"));
    }

    [Fact]
    public void Only_the_shadow_resolution_changed_keeps_the_preset_and_applies_that_one_setting()
    {
        var (h, options) = OpenOptions(() => QualitySettings.SetQualityLevel(1));
        // The shadow resolution is the exception among the lists: changing it leaves the preset at
        // 1 instead of moving the quality to Custom, yet Apply must still pass it to the engine.
        List(h, "Left", "ShadowResolution").value = 3;
        h.Step(2);
        Assert.Equal(1, List(h, "Left", "Quality").value);
        options.ApplyAllSettings();
        Assert.Equal(ShadowResolution.VeryHigh, QualitySettings.shadowResolution);
        Assert.Equal("1", Stored("Graphic", "GraphicQuality"));
    }

    [Fact]
    public void Another_list_changed_under_a_preset_switches_the_quality_to_custom()
    {
        var (h, options) = OpenOptions();
        // Position 3 means 8 samples. Unlike the shadow resolution, this list moves the quality to
        // 3, Custom, within the next two steps.
        List(h, "Right", "Antialiasing").value = 3;
        h.Step(2);
        Assert.Equal(3, List(h, "Left", "Quality").value);
        options.ApplyAllSettings();
        Assert.Equal(8, QualitySettings.antiAliasing);
        Assert.Equal("3", Stored("Graphic", "GraphicQuality"));
        Assert.Equal("8", Stored("Graphic", "Antialiasing"));
    }

    [Fact]
    public void A_preset_picked_from_an_opened_list_is_applied_and_one_set_without_opening_is_only_stored()
    {
        var (h, options) = OpenOptions(() => QualitySettings.SetQualityLevel(1));
        var quality = List(h, "Left", "Quality");

        quality.value = 0;   // Low, without the list having been opened
        h.Step();
        Assert.Equal(0, List(h, "Right", "Anisotropic").value);   // the preset is shown
        options.ApplyAllSettings();
        // The engine stays at preset 1 while the file takes 0, because setQuality is what lets
        // Apply change the engine's level, and it is set by opening the list.
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal("0", Stored("Graphic", "GraphicQuality"));
        Assert.Equal("0", Stored("Graphic", "Anisotropic"));

        // Opened with the keyboard (Enter), then the preset: that one is the player's choice.
        var input = ScriptedInput.Install();
        // Return opens whatever is selected, so the quality list must be selected first.
        EventSystem.current.SetSelectedGameObject(quality.gameObject);
        input.Press(KeyCode.Return);
        h.Step(2);
        Assert.True(options.setQuality);
        // Escape closes the list without choosing. The flag has to outlast that, as the preset set
        // afterwards is still applied.
        input.Press(KeyCode.Escape);
        h.Step(2);
        quality.value = 2;
        h.Step();
        options.ApplyAllSettings();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(AnisotropicFiltering.ForceEnable, QualitySettings.anisotropicFiltering);
    }

    [Fact]
    public void Stored_values_that_do_not_read_keep_the_engines_and_the_rest_still_loads()
    {
        // Custom quality makes the single values matter, and good and bad ones are mixed: a value
        // that fails must fall back alone, while antialiasing 4 still reads as position 2 and
        // volume as 0.4.
        data.WriteFile("GameConfig", "[Game]\nVolume \"0.4\"\nSensitivity \"NaN\"\n[Graphic]\nGraphicQuality \"3\"\nAntialiasing \"4\"\nAnisotropic \"sideways\"\nTextureQuality \"-1\"\nShadowDistance \"far\"\n");
        var (h, _) = OpenOptions();
        Assert.Equal(2, List(h, "Right", "Antialiasing").value);          // 4 samples read
        Assert.Equal(1, List(h, "Right", "Anisotropic").value);           // the engine's per texture
        Assert.Equal(0, List(h, "Right", "TextureQuality").value);        // -1: the engine's full size
        Assert.Equal(0.4f, SliderAt(h, "General/Volume").value);
        Assert.Equal(0.5f, SliderAt(h, "General/Sensitivity").value);     // NaN refused
        // The warning has to quote the refused text, so the player can find it in the file.
        Assert.True(h.Log.Contains("\"sideways\"", LogLevel.Warning));
        Assert.True(h.Log.Contains("\"far\"", LogLevel.Warning));
        Assert.True(h.Log.Contains("\"NaN\"", LogLevel.Warning));

        // Ends the first run before the file is rewritten, so the second menu starts from the new
        // text.
        Runtime.Reset();
        data.WriteFile("GameConfig", "[Graphic]\nGraphicQuality \"lots\"\n");
        (h, _) = OpenOptions();
        // An unreadable quality falls back to the engine's level, not to Custom.
        Assert.Equal(1, List(h, "Left", "Quality").value);                // the engine's preset shown
        Assert.True(h.Log.Contains("\"lots\"", LogLevel.Warning));
    }

    [Fact]
    public void A_size_offered_at_several_refresh_rates_is_listed_once_and_the_current_size_is_chosen()
    {
        Resolution[] modes = [new(800, 600, 60), new(800, 600, 75), new(1280, 720, 60), new(1280, 720, 144), new(1920, 1080, 60)];
        // Five modes give three entries: the refresh rate is left out, repeats are merged and the
        // largest size comes first, the reverse of the order given.
        Assert.Equal(["1920x1080", "1280x720", "800x600"], UIOptions.ResolutionEntries(modes));

        var (h, _) = OpenOptions();
        var list = h.Get<Dropdown>($"{Page}/Graphics/Left/Resolution/List");
        var texts = list.options.Select(o => o.text).ToList();
        // The real screen's modes vary by machine, so the test checks that no text repeats and
        // that the chosen one is the current size, not a fixed list.
        Assert.Equal(texts.Distinct().Count(), texts.Count);
        Assert.Equal($"{Screen.width}x{Screen.height}", texts[list.value]);
    }

    /// <summary>
    /// 0.125 lies exactly between two steps and goes to the even digit, 0.12 and not 0.13; 0.135
    /// gives 0.14, and 1.999 carries over to 2.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.135f, 0.14f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.999f, 2f)]
    public void Slider_values_keep_two_decimals(float value, float shown) => Assert.Equal(shown, SliderValue.Round(value));

    [Fact]
    public void The_slider_shows_and_keeps_its_rounded_value()
    {
        var (h, _) = OpenOptions();
        // OpenOptions leaves the graphics tab open, and the sensitivity slider is on the general
        // one.
        h.Get<MenuPages>(Page).Show(0);
        h.Step();
        var slider = SliderAt(h, "General/Sensitivity");
        slider.value = 0.135f;
        h.Step();
        // The slider's own value is rewritten, not just its label, so what would be stored matches
        // what is shown.
        Assert.Equal(0.14f, slider.value);
        Assert.Equal("0.14", h.Get<Text>($"{Page}/General/Sensitivity/Value").text);
    }
}

/// <summary>Rebinding on the options' controls page, with the clash dialogue answered both ways.</summary>
public sealed class OptionsControlsTests : IDisposable
{
    const string Page = "Canvas/Menu/Options";
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>
    /// Clicks the centre of the control's screen rectangle, so the control must be on an open page
    /// and not covered. The three steps let the press reach the interface and its effects show.
    /// </summary>
    static void Click(GameHarness h, ScriptedInput input, string path)
    {
        input.Click(h.Get<Selectable>(path).rectTransform.GetScreenRect().center);
        h.Step(3);
    }

    [Fact]
    public void A_key_in_use_asks_first_then_replaces_or_keeps_and_Escape_cancels()
    {
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        h.Get<MenuPages>("MENUMANAGER").Show(3);
        h.Step(2);
        Click(h, input, $"{Page}/Tabs/Controls");
        // The label is kept and read again after later steps, so it follows the binding as it
        // changes.
        var forward = h.Get<Text>($"{Page}/Controls/Forward/Key/Label");
        Assert.Equal("W", forward.text);

        // Forward takes E, which Use has: the dialogue asks, and Replace gives it to Forward.
        Click(h, input, $"{Page}/Controls/Forward/Key");
        Assert.Equal("Press Button", forward.text);
        input.Press(KeyCode.E);
        h.Step(2);
        var clash = h.Find($"{Page}/Clash")!;
        Assert.True(clash.activeSelf);
        Assert.Equal("Input key \"E\" is already defined", h.Get<Text>($"{Page}/Clash/Message").text);
        // Apply is locked while the question is open, so a half-made binding cannot be stored, and
        // comes back once it is answered.
        Assert.False(h.Get<Button>($"{Page}/Apply").interactable);
        Click(h, input, $"{Page}/Clash/Replace");
        Assert.False(clash.activeSelf);
        Assert.True(h.Get<Button>($"{Page}/Apply").interactable);
        Assert.Equal("E", forward.text);
        // A key belongs to one action at a time: the action that loses it is left with None
        // instead of sharing it.
        Assert.Equal("None", h.Get<Text>($"{Page}/Controls/Use/Key/Label").text);
        // Apply was not pressed: answering Replace writes both bindings to the file by itself.
        var file = data.ReadFile("GameConfig");
        Assert.Contains("Forward \"E\"", file);
        Assert.Contains("Use \"None\"", file);

        // Backward asks for E too; Escape cancels the dialogue and stays on the options page.
        Click(h, input, $"{Page}/Controls/Backward/Key");
        // E is now held by Forward, not Use, so the clash comes from the binding just made.
        input.Press(KeyCode.E);
        h.Step(2);
        Assert.True(clash.activeSelf);
        input.Press(KeyCode.Escape);
        h.Step(2);
        Assert.False(clash.activeSelf);
        // Escape must close the dialogue alone and not also leave the options page.
        Assert.True(h.Find(Page)!.activeSelf);
        Assert.Equal("S", h.Get<Text>($"{Page}/Controls/Backward/Key/Label").text);
        // The cancelled binding is checked in the file as well as on the label, as rebinding
        // writes without Apply.
        Assert.Contains("Backward \"S\"", data.ReadFile("GameConfig"));
    }
}
