
/*
 * Checks that a SceneLighting component writes its values to the static RenderSettings, and that
 * they return to the defaults when it goes. The first test does this through two scene loads, the
 * second by applying and disabling two components by hand.
 */
namespace Umbrix.Engine.Tests;

public sealed class SceneLightingTests : IDisposable
{
    readonly ContentFolder content = new("scenes: [Lit, Plain]\n");

    public SceneLightingTests()
    {
        Runtime.Reset();
        content.Write("Scenes/Lit.yaml", """
            objects:
              - name: Lighting
                components:
                  SceneLighting: {ambientLight: [0.1, 0.09, 0.12], ambientIntensity: 0.5, fog: true, fogColor: [0.02, 0.02, 0.03], fogDensity: 0.05}
            """);
        content.Write("Scenes/Plain.yaml", "objects:\n  - name: Nothing\n");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_scene_sets_its_ambient_and_fog_and_the_next_scene_without_its_own_starts_from_the_defaults()
    {
        // Read after the reset and before any load, so it holds the untouched default.
        var defaults = RenderSettings.ambientLight;
        SceneManager.LoadScene("Lit");
        Assert.Equal(new Color(0.1f, 0.09f, 0.12f, 1f), RenderSettings.ambientLight);
        Assert.Equal(0.5f, RenderSettings.ambientIntensity);
        Assert.True(RenderSettings.fog);
        Assert.Equal(0.05f, RenderSettings.fogDensity);

        SceneManager.LoadScene("Plain");
        Assert.Equal(defaults, RenderSettings.ambientLight);
        Assert.Equal(1f, RenderSettings.ambientIntensity);
        Assert.False(RenderSettings.fog);
    }

    [Fact]
    public void Only_the_lighting_that_was_applied_last_resets_the_settings_when_it_goes()
    {
        var first = new GameObject("First").AddComponent<SceneLighting>();
        first.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        first.Apply();
        var second = new GameObject("Second").AddComponent<SceneLighting>();
        second.ambientLight = new Color(0.05f, 0.05f, 0.05f);
        // Applied last, so the settings now belong to second and only its going may reset them.
        second.Apply();
        // The older one leaving does not undo the newer one's light.
        first.enabled = false;
        Assert.Equal(new Color(0.05f, 0.05f, 0.05f), RenderSettings.ambientLight);
        second.enabled = false;
        // The light returns to the engine's default and not to the 0.2 grey of first, which is
        // already disabled.
        Assert.Equal(new Color(0.03f, 0.03f, 0.035f, 1f), RenderSettings.ambientLight);
    }
}
