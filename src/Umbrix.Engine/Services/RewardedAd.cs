/*
 * Runs a rewarded ad from load to reward: LoadAd queues its answer through AdNetwork.Later, and
 * once that sets loaded, Show hands the ad to the presenter, whose end callback raises the closing
 * events.
 */
namespace Umbrix.Engine;

/// <summary>A rewarded ad of the local network: watched to its end, it earns its reward.</summary>
public sealed class RewardedAd
{
    public const string RewardType = "coins";
    public readonly string adUnitId;
    bool loaded;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action<double, string>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public AdRequest? LastRequest { get; private set; }

    public RewardedAd(string adUnitId) => this.adUnitId = adUnitId ?? "";

    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        AdNetwork.Later(() =>
        {
            string? why = AdNetwork.WhyNoFill(adUnitId);
            if (why == null) { loaded = true; OnAdLoaded?.Invoke(); }
            else OnAdFailedToLoad?.Invoke(why);
        });
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded) return;
        var presenter = AdNetwork.Presenter;
        // This exit leaves loaded true, so Show can be tried again without another load.
        if (presenter == null || presenter.IsShowing) { OnAdFailedToShow?.Invoke("the ad cannot be shown now"); return; }
        // Cleared before any handler runs, so a Show called from OnAdOpening returns at once.
        loaded = false;
        OnAdOpening?.Invoke();
        presenter.Present(HouseAdKind.Rewarded, end =>
        {
            // Finished gives (1, "coins") and then OnAdClosed; Skipped or Closed gives OnAdClosed
            // alone.
            if (end == HouseAdEnd.Finished) OnUserEarnedReward?.Invoke(1, RewardType);
            OnAdClosed?.Invoke();
        });
    }
}
