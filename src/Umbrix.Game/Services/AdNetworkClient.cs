/*
 * Owns the game's ad objects, from settings and loading to showing them. Awake registers the
 * client in a static field and fills in its settings, then Start initialises the network and
 * requests the first rewarded ad and interstitial, all built on the same CreateAdRequest.
 * Interstitials are shown when adsManager calls ShowInterstitial, which shows a loaded ad or
 * starts a new load. The network's event handlers only log, so they neither reload an ad nor
 * change the client's state.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The game's client of the ad network: it keeps one interstitial and one rewarded ad loaded and
/// writes each notification of the network to the log. One client lives for the whole run: the
/// first one made is kept across scene loads, and the copy the next scene brings removes itself.
/// </summary>
public sealed class AdNetworkClient : MonoBehaviour
{
    static AdNetworkClient? current;

    /// <summary>Settings; left empty they come from the project settings' services.</summary>
    public string appId = "", interstitialAdUnit = "", rewardedAdUnit = "";

    [NonSerialized] public BannerView? bannerView;
    [NonSerialized] public InterstitialAd? interstitial;
    [NonSerialized] public RewardedAd? rewardedAd;

    /// <summary>
    /// Tests the engine object's own bool conversion rather than comparing with null, so a
    /// reference that converts to false comes out as a real null and callers can rely on ?. and ??.
    /// </summary>
    public static AdNetworkClient? Current => current ? current : null;

    protected override void Awake()
    {
        // A second client leaves before touching its settings or the static field. Destroy does
        // not end its life at once, which is why Start checks again.
        if (current && current != this) { Destroy(gameObject); return; }
        current = this;
        // Detached before DontDestroyOnLoad so that the client does not hang under a parent that
        // goes away with its scene.
        if (transform.parent != null) transform.SetParent(null, true);
        DontDestroyOnLoad(gameObject);
        var services = ProjectSettings.Current.services;
        // Only an empty setting is filled, so an ID set on the component wins over the project
        // settings.
        if (appId.Length == 0) appId = services.adAppId;
        if (interstitialAdUnit.Length == 0) interstitialAdUnit = services.interstitialAdUnit;
        if (rewardedAdUnit.Length == 0) rewardedAdUnit = services.rewardedAdUnit;
    }

    protected override void Start()
    {
        // Without this check a copy still waiting to be removed would initialise the network and
        // load ads of its own.
        if (current != this) return;
        AdNetwork.iOSAppPauseOnBackground = true;
        AdNetwork.Initialize(appId);
        CreateAndLoadRewardedAd();
        RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        // Only the registered client clears the field; a copy being removed must leave the
        // surviving client registered.
        if (current == this) current = null;
    }

    public AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice("SIMULATOR")
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(AdGender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    public void RequestInterstitial()
    {
        // The previous ad is destroyed before its replacement is made, so repeated requests do not
        // pile up interstitials.
        interstitial?.Destroy();
        interstitial = new InterstitialAd(interstitialAdUnit);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        // Loading starts after the handlers are attached, so that even an immediate result reaches
        // them.
        interstitial.LoadAd(CreateAdRequest());
    }

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = new RewardedAd(rewardedAdUnit);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// A call that finds no loaded ad shows nothing: it starts a load, and a later call can show
    /// the result. adsManager starts its 60-second lock-out in either case, so its next attempt
    /// comes at least that much game time later.
    /// </summary>
    public void ShowInterstitial()
    {
        Debug.Log("ShowInterstitial");
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            Debug.Log("show");
        }
        else
        {
            RequestInterstitial();
            Debug.Log("Rewarded ad is not ready yet");
        }
    }

    /// <summary>Nothing in the game calls it; kept for the level's UI data.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
        Debug.Log("Rewarded ad is not ready yet");
    }

    /// <summary>Nothing in the game calls it; kept for the level's UI data.</summary>
    public void RequestBanner()
    {
        // The old banner goes first, so that calling this twice does not leave two banners at the
        // top.
        bannerView?.Destroy();
        bannerView = new BannerView("", AdSize.Banner, AdPosition.Top);
        bannerView.OnAdLoaded += () => Debug.Log("HandleAdLoaded event received");
        bannerView.OnAdFailedToLoad += m => Debug.Log("HandleFailedToReceiveAd event received with message: " + m);
        bannerView.OnAdOpening += () => Debug.Log("HandleAdOpened event received");
        bannerView.OnAdClosed += () => Debug.Log("HandleAdClosed event received");
        bannerView.OnAdLeavingApplication += () => Debug.Log("HandleAdLeftApplication event received");
        bannerView.LoadAd(CreateAdRequest());
    }

    void HandleInterstitialLoaded() => Debug.Log("HandleInterstitialLoaded event received");
    void HandleInterstitialFailedToLoad(string message) => Debug.Log("HandleInterstitialFailedToLoad event received with message: " + message);
    void HandleInterstitialOpened() => Debug.Log("HandleInterstitialOpened event received");
    void HandleInterstitialClosed() => Debug.Log("HandleInterstitialClosed event received");
    void HandleInterstitialLeftApplication() => Debug.Log("HandleInterstitialLeftApplication event received");

    void HandleRewardedAdLoaded() => Debug.Log("HandleRewardedAdLoaded event received");
    void HandleRewardedAdFailedToLoad(string message) => Debug.Log("HandleRewardedAdFailedToLoad event received with message: " + message);
    void HandleRewardedAdOpening() => Debug.Log("HandleRewardedAdOpening event received");
    void HandleRewardedAdFailedToShow(string message) => Debug.Log("HandleRewardedAdFailedToShow event received with message: " + message);
    void HandleRewardedAdClosed() => Debug.Log("HandleRewardedAdClosed event received");
    /// <summary>
    /// The invariant culture keeps the decimal point whatever the device's language: 2.5 is logged
    /// as 2.5, not 2,5. The reward is only logged here.
    /// </summary>
    void HandleUserEarnedReward(double amount, string type)
        => Debug.Log("HandleRewardedAdRewarded event received for " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + type);
}
