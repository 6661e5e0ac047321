namespace Umbrix.Engine;

/// <summary>
/// The local interstitial-ad network: it never leaves the machine. Ads are "house ads" drawn by
/// the game's registered <see cref="Presenter"/>. Loads finish on the next frame, as a real
/// network's answer arrives later than the call, so notifications come in the order a real one
/// gives them: load → loaded (or failed to load) … show → opening → closed.
/// </summary>
public static class AdNetwork
{
    static readonly List<Action> pending = [];
    static readonly List<Action> running = [];

    public static bool IsInitialized { get; private set; }
    public static string AppId { get; private set; } = "";
    /// <summary>Pause the program while an ad shows when it is in the background (kept for the
    /// callers that set it; the house ads pause the game themselves).</summary>
    public static bool iOSAppPauseOnBackground { get; set; }
    /// <summary>Draws the ads; the game sets it. Without one there is nothing to fill an ad with.</summary>
    public static IHouseAdPresenter? Presenter { get; set; }

    public static void Initialize(string appId)
    {
        AppId = appId ?? "";
        IsInitialized = true;
        EngineSystems.Register(new AdNetworkSystem());
    }

    /// <summary>Why an ad for <paramref name="adUnitId"/> cannot be filled now, or null when it can.</summary>
    internal static string? WhyNoFill(string adUnitId)
    {
        if (!IsInitialized) return "the ad network is not initialised";
        if (string.IsNullOrEmpty(adUnitId)) return "no ad unit";
        if (Presenter == null) return "no fill: nothing here can show an ad";
        return null;
    }

    /// <summary>Runs <paramref name="answer"/> at the next frame, after the game's updates.</summary>
    internal static void Later(Action answer)
    {
        pending.Add(answer);
        EngineSystems.Register(new AdNetworkSystem());
    }

    /// <summary>Delivers the answers that are due (the network's frame step; tests may call it).</summary>
    public static void DeliverPending()
    {
        if (pending.Count == 0) return;
        running.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < running.Count; i++) running[i]();
        running.Clear();
    }

    internal static void EnsureSystem() => EngineSystems.Register(new AdNetworkSystem());

    internal static void ResetState()
    {
        RewardedVideoService.ResetState();
        pending.Clear();
        IsInitialized = false;
        AppId = "";
        Presenter = null;
    }

    sealed class AdNetworkSystem : EngineSystem
    {
        protected internal override void AfterUpdate() => DeliverPending();
        protected internal override void Reset() => ResetState();
    }
}
