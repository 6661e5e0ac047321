/*
 * Plays the main menu with real clicks to check which layer receives them. The test stores a
 * rate-us count before the scene loads, opens the options page, clicks where the hidden service
 * buttons lie, then closes the page and clicks one of them again. Effects are read from the opened
 * links and from PlayerPrefs.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The main menu's consent and rate-us panels behind the options page, played with the mouse.</summary>
public sealed class ServicePanelsWaitTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly Action<string> opener = Application.LinkOpener;
    readonly List<string> opened = [];

    /// <summary>
    /// Field initialisers run before this body, so opener already holds the previous link opener
    /// that Dispose puts back.
    /// </summary>
    public ServicePanelsWaitTests() => Application.LinkOpener = opened.Add;

    public void Dispose()
    {
        Application.LinkOpener = opener;
        data.Dispose();
    }

    static void Click(GameHarness h, ScriptedInput input, Button b)
    {
        // The click goes to a screen position, not to the button itself, so whatever lies on top
        // there receives it.
        input.Click(b.rectTransform.GetScreenRect().center);
        h.Step(3);
    }

    [Fact]
    public void The_options_page_hides_the_service_panels_and_takes_their_clicks_until_it_closes()
    {
        PlayerPrefs.SetInt(rateusmanager.Key, 1);   // a second start: rate-us is offered, consent not yet answered
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        var rate = h.Get<Button>("ServicePanels/RateUs/Rate");
        var later = h.Get<Button>("ServicePanels/RateUs/Later");
        var personalised = h.Get<Button>("ServicePanels/Consent/Personalised");
        Assert.True(rate.gameObject.activeInHierarchy && personalised.gameObject.activeInHierarchy);
        Assert.Equal(1f, rate.targetGraphic!.drawAlpha);

        Click(h, input, h.Get<Button>("Canvas/Menu/Pages/MainPage/Options"));
        Assert.True(h.Find("Canvas/Menu/Options")!.activeSelf);
        foreach (var b in new[] { rate, later, personalised })
        {
            // Hidden here means drawn with alpha 0 while the object stays active, so an active
            // check alone would miss it.
            Assert.Equal(0f, b.targetGraphic!.drawAlpha);
            Click(h, input, b);
        }
        Assert.Empty(opened);
        Assert.Equal(1, PlayerPrefs.GetInt(rateusmanager.Key));
        // An unset key reads as 0, so consent is still unanswered.
        Assert.Equal(0, PlayerPrefs.GetInt(Gdpr.Key));
        Assert.True(rate.gameObject.activeInHierarchy, "the panels keep their own state while they wait");
        Assert.True(h.Find("Canvas/Menu/Options")!.activeSelf, "the options page is still open");

        Click(h, input, h.Get<Button>("Canvas/Menu/Options/Back"));
        Assert.False(h.Find("Canvas/Menu/Options")!.activeSelf);
        Assert.Equal(1f, rate.targetGraphic!.drawAlpha);
        // The same click that did nothing under the options page now opens the link, stores 2 and
        // hides the panel.
        Click(h, input, rate);
        Assert.Single(opened);
        Assert.Equal(2, PlayerPrefs.GetInt(rateusmanager.Key));
        Assert.False(rate.gameObject.activeInHierarchy);
    }
}
