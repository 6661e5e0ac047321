/*
 * Keeps an interstitial of its own, separate from AdNetworkClient's, and shows it on request.
 * Start loads the first ad and each successful show loads the next. Calls here do not pass through
 * adsManager, so its one-minute lock-out does not apply to them.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>A second interstitial loader with a global instance, for buttons of the level's UI.</summary>
public sealed class InterstitialManager : MonoBehaviour
{
    public static InterstitialManager? Instance { get; private set; }

    /// <summary>Settings; left empty they come from the project settings' services.</summary>
    public string InterstitialId = "", applId = "";
    [NonSerialized] public InterstitialAd? interstitial;
    [NonSerialized] public AdRequest? request;

    protected override void Awake()
    {
        // The latest manager to wake takes over the instance, whereas AdNetworkClient keeps the
        // first.
        Instance = this;
        var services = ProjectSettings.Current.services;
        if (InterstitialId.Length == 0) InterstitialId = services.interstitialAdUnit;
        if (applId.Length == 0) applId = services.adAppId;
    }

    protected override void Start()
    {
        AdNetwork.Initialize(applId);
        RequestInterstitialAds();
    }

    protected override void OnDestroy()
    {
        // A manager already replaced by a newer one must not clear the newer one's registration.
        if (Instance == this) Instance = null;
    }

    public void RequestInterstitialAds()
    {
        interstitial = new InterstitialAd(InterstitialId);
        request = new AdRequest.Builder().Build();
        interstitial.OnAdClosed += HandleClosed;
        interstitial.LoadAd(request);
        Debug.Log("AD LOADED XXX");
    }

    public void showInterstitial()
    {
        if (interstitial == null || !interstitial.IsLoaded()) return;
        interstitial.Show();
        // The next ad is requested straight after showing, replacing the field's reference.
        RequestInterstitialAds();
        Debug.Log("SHOW AD XXX");
    }

    public void showInterstitial2() => showInterstitial();

    static void HandleClosed() { }
}
