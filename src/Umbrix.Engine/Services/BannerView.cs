/*
 * Answers banner loads without drawing anything: LoadAd queues a callback through AdNetwork.Later,
 * which sets IsLoaded and raises OnAdLoaded, or raises OnAdFailedToLoad with the reason from
 * WhyNoFill. Handlers must be attached before that delivery, since events are not replayed.
 */
namespace Umbrix.Engine;

public enum AdPosition { Top, Bottom }

public readonly record struct AdSize(int width, int height)
{
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>A banner of the local network. House banners are never drawn: it loads, or fails to, and that is all.</summary>
public sealed class BannerView
{
    public readonly string adUnitId;
    public readonly AdSize size;
    public readonly AdPosition position;
    bool destroyed;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
#pragma warning disable CS0067 // a house banner is never drawn, so it never opens, closes or leads out of the game
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public AdRequest? LastRequest { get; private set; }
    public bool IsLoaded { get; private set; }

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        this.adUnitId = adUnitId ?? "";
        this.size = size;
        this.position = position;
    }

    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        AdNetwork.Later(() =>
        {
            // Tested at delivery, so a Destroy made while the answer is queued silences both
            // events and keeps IsLoaded false.
            if (destroyed) return;
            string? why = AdNetwork.WhyNoFill(adUnitId);
            if (why == null) { IsLoaded = true; OnAdLoaded?.Invoke(); }
            else OnAdFailedToLoad?.Invoke(why);
        });
    }

    /// <summary>
    /// Nothing sets destroyed back to false, so a later LoadAd still records LastRequest but raises
    /// no event.
    /// </summary>
    public void Destroy() { destroyed = true; IsLoaded = false; }
}
