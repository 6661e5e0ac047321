/*
 * Drives ads from the request to the panel on screen and reads the outcome largely from the debug
 * log. Build wires the chain: showinte on the adsManager facade applies the lock-out, then
 * AdNetworkClient either shows its loaded ad on the HouseAdPanel or starts a new load. A load
 * finishes on a later host step, so the host is stepped before an ad is expected to show, and a
 * shown ad holds the time scale at 0 until it closes. Further tests cover the consent, rate-us,
 * reward and analytics services, which leave their results in PlayerPrefs or in a log.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The ads facade, the network client and the house ads, on the local network.</summary>
public sealed class AdsTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly HeadlessHost host = new(0.1f);

    public void Dispose() => data.Dispose();

    sealed record Ads(adsManager Facade, AdNetworkClient Client, HouseAdPanel Panel);

    /// <summary>
    /// The client object stays inactive until its ad units are set and the panel sits beside it, so
    /// neither component wakes on a half-built object. The facade gets its lock-out time before the
    /// first step.
    /// </summary>
    static Ads Build(float designerTime = 0f)
    {
        var client = new GameObject("AdNetworkClient");
        client.SetActive(false);
        var c = client.AddComponent<AdNetworkClient>();
        (c.appId, c.interstitialAdUnit, c.rewardedAdUnit) = ("app", "interstitial", "rewarded");
        var panel = client.AddComponent<HouseAdPanel>();
        client.SetActive(true);
        var facade = new GameObject("Ads").AddComponent<adsManager>();
        facade.time = designerTime;
        return new Ads(facade, c, panel);
    }

    /// <summary>
    /// Taking Debug.Memory.Entries.Count as a mark and passing it here later gives just the
    /// messages logged in between; 0 gives the whole log.
    /// </summary>
    List<string> Lines(int from) => Debug.Memory.Entries.Skip(from).Select(e => e.Message).ToList();

    /// <summary>Steps game time up to <paramref name="t"/> seconds (the house ad pauses it while it shows).</summary>
    void StepTo(float t)
    {
        while (Time.time < t - 0.001f) host.Step();
    }

    /// <summary>
    /// The panel ignores Close until CloseAfter has passed, so the wait runs 0.2 s beyond it. Close
    /// a shown ad before calling StepTo: game time stands still under the ad, and StepTo's loop
    /// would not end.
    /// </summary>
    void CloseShownAd(HouseAdPanel panel)
    {
        Assert.True(panel.IsShowing);
        host.StepSeconds(HouseAdPanel.CloseAfter + 0.2f);
        panel.Close();
        Assert.False(panel.IsShowing);
    }

    [Fact]
    public void Requests_are_paced_to_one_a_minute_and_a_shown_ad_is_reloaded_by_the_next()
    {
        // The lock-out runs from the last accepted request. The one refused at 30 s does not
        // restart it, or the request at 61 s would come only 31 s later and be refused too. The
        // request at 61 s does restart it, and 122 s is again 61 s on.
        var ads = Build();
        host.Step(2);
        Assert.Contains("HandleInterstitialLoaded event received", Lines(0));
        Assert.Contains("HandleRewardedAdLoaded event received", Lines(0));

        int mark = Debug.Memory.Entries.Count;
        ads.Facade.showinte();                                    // 0 s: loaded, so it shows
        Assert.Equal(["ShowInterstitial", "HandleInterstitialOpened event received", "show", "showinte"], Lines(mark));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(EventSystem.inputBlocked, "the menus beneath the ad get no input");
        CloseShownAd(ads.Panel);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(EventSystem.inputBlocked);
        Assert.Contains("HandleInterstitialClosed event received", Lines(mark));

        // Game time was paused while the ad showed, so this is still close to the moment of the
        // first request.
        float start = Time.time;
        StepTo(start + 30);
        mark = Debug.Memory.Entries.Count;
        ads.Facade.showinte();                                    // 30 s: locked out
        Assert.Empty(Lines(mark));

        StepTo(start + 61);
        ads.Facade.showinte();                                    // 61 s: used up, so a new load starts
        Assert.Equal(["ShowInterstitial", "Rewarded ad is not ready yet", "showinte"], Lines(mark));
        Assert.False(ads.Panel.IsShowing);
        // The load started by the last request reports back during this step, not inside showinte
        // itself.
        host.Step();
        Assert.Equal("HandleInterstitialLoaded event received", Lines(mark)[^1]);

        StepTo(start + 122);
        mark = Debug.Memory.Entries.Count;
        ads.Facade.showinte();                                    // 122 s: the new one shows
        Assert.Equal(["ShowInterstitial", "HandleInterstitialOpened event received", "show", "showinte"], Lines(mark));
        Assert.True(ads.Panel.IsShowing);
    }

    [Fact]
    public void The_next_scenes_copy_of_the_client_removes_itself_and_leaves_the_first_panel_showing_ads()
    {
        var ads = Build();
        host.Step(2);
        var copy = new GameObject("AdNetworkClient (next scene)");
        copy.AddComponent<AdNetworkClient>();
        copy.AddComponent<HouseAdPanel>();
        host.Step(2);
        // A destroyed engine object converts to false although the C# reference is not null, so
        // this is a check for destruction.
        Assert.False(copy);                                        // the copy is gone
        // Presenter and Current are static, so a copy that registered itself before going away
        // would leave them pointing at a destroyed object.
        Assert.Same(ads.Panel, AdNetwork.Presenter);
        Assert.Same(ads.Client, AdNetworkClient.Current);
        ads.Facade.showinte();
        Assert.True(ads.Panel.IsShowing);
    }

    [Fact]
    public void A_designer_lock_out_of_ten_seconds_holds_the_first_request()
    {
        // With a time of 10 the first request is locked out as well: at 9.5 s it logs nothing, at
        // 10.3 s it goes through. With the default of 0 the first request is let through at once.
        var ads = Build(designerTime: 10f);
        StepTo(9.5f);
        int mark = Debug.Memory.Entries.Count;
        ads.Facade.showinte();
        Assert.Empty(Lines(mark));
        StepTo(10.3f);
        ads.Facade.showinte();
        Assert.Contains("showinte", Lines(mark));
    }

    [Fact]
    public void The_house_ad_cannot_be_closed_before_its_countdown_and_closes_with_enter()
    {
        var ads = Build();
        host.Step(2);
        ads.Facade.showinte();
        host.StepSeconds(1f);
        // One second in, the countdown still runs and Close does nothing. After 2.5 s more, 3.5 s
        // in total, the panel can be closed.
        ads.Panel.Close();
        Assert.True(ads.Panel.IsShowing);
        host.StepSeconds(2.5f);
        Assert.True(ads.Panel.CanClose);
        var keys = ScriptedInput.Install();
        keys.Hold(KeyCode.Return);
        host.Step();
        keys.Release(KeyCode.Return);
        Assert.False(ads.Panel.IsShowing);
    }

    [Fact]
    public void Every_request_carries_the_test_devices_and_targeting_in_order()
    {
        var ads = Build();
        host.Step(2);
        string[] expected = ["testDevice SIMULATOR", "testDevice 0123456789ABCDEF0123456789ABCDEF", "keyword game", "gender Male",
                             "birthday 1985-01-01", "childDirected false", "extra color_bg=9B30FF"];
        // Comparing whole arrays checks the order too. The two LastRequest lists come from the
        // loads the client made during the steps above.
        Assert.Equal(expected, ads.Client.CreateAdRequest().Entries);
        Assert.Equal(expected, ads.Client.interstitial!.LastRequest!.Entries);
        Assert.Equal(expected, ads.Client.rewardedAd!.LastRequest!.Entries);
    }

    [Fact]
    public void Without_a_house_ad_panel_loads_fail_with_their_message_and_requests_only_reload()
    {
        var go = new GameObject("AdNetworkClient");
        go.AddComponent<AdNetworkClient>().interstitialAdUnit = "interstitial";
        var facade = new GameObject("Ads").AddComponent<adsManager>();
        host.Step(2);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: no fill: nothing here can show an ad", Lines(0));
        int mark = Debug.Memory.Entries.Count;
        facade.showinte();
        // These are the same three lines as for a used-up ad: nothing is shown and the request
        // only tries to load again.
        Assert.Equal(["ShowInterstitial", "Rewarded ad is not ready yet", "showinte"], Lines(mark));
    }

    [Theory]
    [InlineData(ShowResult.Failed, "The ad failed to be shown.", LogLevel.Error)]
    [InlineData(ShowResult.Skipped, "The ad was skipped before reaching the end.", LogLevel.Info)]
    [InlineData(ShowResult.Finished, "The ad was successfully shown.", LogLevel.Info)]
    public void Each_rewarded_result_has_its_line(ShowResult result, string text, LogLevel level)
    {
        // The handler is called directly, so no ad or panel is needed to reach the three results.
        RewardedVideoAds.HandleShowResult(result);
        Assert.True(Debug.Memory.Contains(text, level));
    }

    [Fact]
    public void A_rewarded_video_is_skipped_or_watched_to_its_end()
    {
        var ads = Build();
        var video = new GameObject("Video").AddComponent<RewardedVideoAds>();
        video.gameId = "video";
        host.Step(2);
        video.ShowRewardedAd();
        Assert.True(ads.Panel.IsShowing);
        Assert.Equal(HouseAdKind.Rewarded, ads.Panel.ShowingKind);
        // Unlike the interstitial, a rewarded video can be closed at once, and that counts as
        // skipped. Left alone for VideoLength, it closes itself and counts as finished.
        ads.Panel.Close();
        Assert.True(Debug.Memory.Contains("The ad was skipped before reaching the end."));

        video.ShowRewardedAd();
        host.StepSeconds(HouseAdPanel.VideoLength + 0.3f);
        Assert.False(ads.Panel.IsShowing);
        Assert.True(Debug.Memory.Contains("The ad was successfully shown."));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Consent_is_asked_again_after_non_personalised_and_never_after_personalised()
    {
        // Plays one launch: the runtime is reset, the scene objects are built anew and only
        // PlayerPrefs carries over. The panel's state is read before the answer is given, because
        // answering hides it.
        bool Start(Action<Gdpr>? answer = null)
        {
            Runtime.Reset();
            var panel = new GameObject("Panel");
            var gdpr = new GameObject("Consent").AddComponent<Gdpr>();
            gdpr.gdprpanel = panel;
            host.Step();
            bool shown = panel.activeSelf;
            answer?.Invoke(gdpr);
            if (answer != null) Assert.False(panel.activeSelf);
            PlayerPrefs.Reload();
            return shown;
        }
        Assert.True(Start(g => g.Nonpersonalizedads()));
        // This launch still shows the panel although the one before was answered, since the
        // non-personalised choice does not settle the question. The personalised one stores 1, and
        // the next launch stays quiet.
        Assert.True(Start(g => g.Personalizedads()));
        Assert.False(Start());
        Assert.Equal(1, PlayerPrefs.GetInt("Gdpr"));
    }

    [Fact]
    public void Rate_us_is_hidden_at_the_first_start_offered_from_the_second_and_rating_opens_the_link()
    {
        var opened = new List<string>();
        var before = Application.LinkOpener;
        // The opener is static and shared with other tests, so the finally block must put it back.
        // Meanwhile links land in the list instead of being opened.
        Application.LinkOpener = opened.Add;
        try
        {
            (bool shown, rateusmanager rate) Start()
            {
                Runtime.Reset();
                var panel = new GameObject("Panel");
                var rate = new GameObject("RateUs").AddComponent<rateusmanager>();
                (rate.pannel, rate.url) = (panel, "https://umbrix.example/rate");
                host.Step();
                return (panel.activeSelf, rate);
            }
            Assert.False(Start().shown);
            // The stored number decides what a start does: the first start hides the panel and
            // leaves 1, a start that finds 1 offers it, and rating stores 2.
            Assert.Equal(1, PlayerPrefs.GetInt("varible"));
            var (second, rate) = Start();
            Assert.True(second);
            rate.rateus();
            Assert.Equal(["https://umbrix.example/rate"], opened);
            Assert.Equal(2, PlayerPrefs.GetInt("varible"));
            Assert.True(Start().shown);   // rated: the panel stays as the scene has it
        }
        finally { Application.LinkOpener = before; }
    }

    [Fact]
    public void Reward_listeners_hear_claims_only_while_enabled()
    {
        var go = new GameObject("Rewards");
        var timed = go.AddComponent<IntegrationTimedRewards>();
        var daily = go.AddComponent<IntegrationDailyRewards>();
        host.Step();
        TimedRewards.Claim(1);
        DailyRewards.Claim(4);
        var t = TimedRewards.GetReward(1);
        var d = DailyRewards.Instance.GetReward(4);
        // Each claim logs two lines, the unit and then the reward, so the last four are the timed
        // pair followed by the daily pair.
        Assert.Equal([t.unit, t.reward.ToString(), d.unit, d.reward.ToString()], Lines(0).TakeLast(4));
        timed.enabled = false;
        daily.enabled = false;
        int mark = Debug.Memory.Entries.Count;
        TimedRewards.Claim(0);
        DailyRewards.Claim(1);
        Assert.Empty(Lines(mark));
    }

    [Fact]
    public void Analytics_events_are_lines_of_the_data_folders_analytics_log()
    {
        AnalyticsService.CustomEvent("deathTestLevel");
        AnalyticsService.CustomEvent("LevelWinLevel1");
        // Events are appended in call order, one per line: a UTC time with three decimals of a
        // second, a space, then the event name.
        var lines = File.ReadAllLines(Path.Combine(data.Root, "Logs", "analytics.log"));
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z deathTestLevel$", lines[0]);
        Assert.EndsWith(" LevelWinLevel1", lines[1]);
    }
}
