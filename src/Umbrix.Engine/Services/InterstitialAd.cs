namespace Umbrix.Engine;

/// <summary>A full-screen ad of the local network: load, then show once.</summary>
public sealed class InterstitialAd
{
    public readonly string adUnitId;
    bool loaded, destroyed;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
#pragma warning disable CS0067 // a house ad never leads out of the game
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    /// <summary>The request of the last load, for reading back what the game asked for.</summary>
    public AdRequest? LastRequest { get; private set; }

    public InterstitialAd(string adUnitId) => this.adUnitId = adUnitId ?? "";

    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        AdNetwork.Later(() =>
        {
            if (destroyed) return;
            string? why = AdNetwork.WhyNoFill(adUnitId);
            if (why == null) { loaded = true; OnAdLoaded?.Invoke(); }
            else OnAdFailedToLoad?.Invoke(why);
        });
    }

    public bool IsLoaded() => loaded && !destroyed;

    /// <summary>Shows the loaded ad; it is used up (no longer loaded) once shown.</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        loaded = false;
        OnAdOpening?.Invoke();
        var presenter = AdNetwork.Presenter;
        if (presenter == null) { OnAdClosed?.Invoke(); return; }
        presenter.Present(HouseAdKind.Interstitial, _ => { if (!destroyed) OnAdClosed?.Invoke(); });
    }

    public void Destroy() { destroyed = true; loaded = false; }
}
