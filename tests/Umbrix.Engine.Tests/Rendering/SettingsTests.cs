
/*
 * Checks the quality presets, the single quality values and the headless screen, which are static
 * state shared by the whole engine. The constructor runs before each test and puts that state at a
 * known start: three presets applied, the third one active and the screen at its headless size.
 * The tests then change a value through QualitySettings or Screen and read it back, without
 * drawing anything. Dispose runs after each test and applies empty project settings, so the
 * presets do not leak into other test classes.
 */
namespace Umbrix.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    public SettingsTests()
    {
        Runtime.Reset();
        // The screen math here is about the headless 1280×720 screen, even when a test window is open.
        Runtime.HasGraphics = false;
        // Messages kept from earlier tests would let the search for the refused screen size
        // succeed on an old entry, so the log starts empty.
        Debug.Memory.Clear();
        Screen.ResetHeadless();
        QualitySettings.ResetToDefaults();
        // Applying the settings also selects defaultQuality, so each test begins at level 2 (High)
        // without calling SetQualityLevel.
        ProjectSettings.Apply(new ProjectSettings
        {
            quality =
            [
                new QualityPreset { name = "Low", shadowResolution = 0, shadowDistance = 15, antiAliasing = 0, anisotropicFiltering = 0, masterTextureLimit = 2, vSyncCount = 0, skinWeights = 1, pixelLightCount = 4, shadowCascades = 0 },
                new QualityPreset { name = "Medium", shadowResolution = 1, shadowDistance = 30, antiAliasing = 2, anisotropicFiltering = 1, masterTextureLimit = 1, vSyncCount = 1, skinWeights = 2, pixelLightCount = 6, shadowCascades = 2 },
                new QualityPreset { name = "High", shadowResolution = 3, shadowDistance = 60, antiAliasing = 8, anisotropicFiltering = 2, masterTextureLimit = 0, vSyncCount = 1, skinWeights = 4, pixelLightCount = 12, shadowCascades = 4, shadowProjection = 1 },
            ],
            defaultQuality = 2,
        });
    }

    public void Dispose()
    {
        // The settings are static and outlive this instance, so the three presets have to be
        // replaced by hand.
        ProjectSettings.Apply(new ProjectSettings());
        QualitySettings.ResetToDefaults();
    }

    [Fact]
    public void Presets_set_every_value_and_the_default_applies_with_the_settings()
    {
        Assert.Equal(["Low", "Medium", "High"], QualitySettings.names);
        // Nothing has chosen a level yet: level 2 and the 8 samples below come from defaultQuality
        // alone.
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(8, QualitySettings.antiAliasing);
        QualitySettings.SetQualityLevel(0, true);
        Assert.Equal(ShadowResolution.Low, QualitySettings.shadowResolution);
        // The map size is derived from shadowResolution and is not stored in the preset: Low gives
        // 256 here, and the Medium preset gives 512 further down.
        Assert.Equal(256, QualitySettings.shadowMapSize);
        Assert.Equal(15f, QualitySettings.shadowDistance);
        Assert.Equal(AnisotropicFiltering.Disable, QualitySettings.anisotropicFiltering);
        Assert.Equal(2, QualitySettings.masterTextureLimit);
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.Equal(SkinWeights.OneBone, QualitySettings.skinWeights);
        Assert.Equal(4, QualitySettings.pixelLightCount);
        QualitySettings.SetQualityLevel(1);
        Assert.Equal(2, QualitySettings.shadowCascades);
        Assert.Equal(SkinWeights.TwoBones, QualitySettings.skinWeights);
        Assert.Equal(512, QualitySettings.shadowMapSize);
    }

    [Fact]
    public void Custom_level_keeps_the_values_set_one_by_one()
    {
        // Medium has a shadow distance of 30, so the 42.5 read at the end can only be the value
        // assigned here. Level 3 is one past the last preset index, and selecting it must change
        // the number only.
        QualitySettings.SetQualityLevel(1);
        QualitySettings.antiAliasing = 2;
        QualitySettings.shadowCascades = 2;
        QualitySettings.shadowDistance = 42.5f;
        QualitySettings.SetQualityLevel(3);   // the menu's "Custom": no preset behind it
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(2, QualitySettings.antiAliasing);
        Assert.Equal(2, QualitySettings.shadowCascades);
        Assert.Equal(42.5f, QualitySettings.shadowDistance);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    [InlineData(16, 8)]
    public void Anti_aliasing_takes_the_sample_counts_the_menu_offers(int asked, int kept)
    {
        // The setter rounds down to the nearest of 0, 2, 4 and 8: 3 becomes 2, 1 becomes 0, and 16
        // is capped at 8.
        QualitySettings.antiAliasing = asked;
        Assert.Equal(kept, QualitySettings.antiAliasing);
    }

    [Fact]
    public void Texture_sampling_follows_the_anisotropic_mode()
    {
        QualitySettings.anisotropicFiltering = AnisotropicFiltering.Disable;
        // The argument is the level a texture asks for. Disable turns 8 into 0, Enable passes 8
        // and 1 through unchanged, and ForceEnable raises even 1 to 16.
        Assert.Equal(0, QualitySettings.EffectiveAniso(8));
        QualitySettings.anisotropicFiltering = AnisotropicFiltering.Enable;
        Assert.Equal(8, QualitySettings.EffectiveAniso(8));
        Assert.Equal(1, QualitySettings.EffectiveAniso(1));
        QualitySettings.anisotropicFiltering = AnisotropicFiltering.ForceEnable;
        Assert.Equal(16, QualitySettings.EffectiveAniso(1));
    }

    [Fact]
    public void Screen_lists_each_size_and_takes_a_new_resolution()
    {
        var list = Screen.resolutions;
        Assert.Contains(list, r => r.width == 1280 && r.height == 720);
        Assert.All(list, r => Assert.True(r.refreshRate > 0));
        Screen.SetResolution(1024, 768, true);
        Assert.Equal(1024, Screen.width);
        Assert.Equal(768, Screen.height);
        Assert.True(Screen.fullScreen);
        Assert.Equal(new Resolution(1024, 768, 60), Screen.currentResolution);
        // A zero width is refused and logged, and the width stays at the 1024 set before.
        Screen.SetResolution(0, 600, false);
        Assert.Equal(1024, Screen.width);
        Assert.Contains(Debug.Memory.Entries, e => e.Message.Contains("not a usable size"));
    }
}
