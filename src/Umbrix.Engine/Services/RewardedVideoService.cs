namespace Umbrix.Engine;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// The local rewarded-video service: a placement is ready once the service is initialised with a
/// game identifier and the game can draw house ads; showing it plays the game's 10-second house
/// video, which the player may skip.
/// </summary>
public static class RewardedVideoService
{
    public static bool IsInitialized { get; private set; }
    public static string GameId { get; private set; } = "";

    public static void Initialize(string gameId)
    {
        GameId = gameId ?? "";
        IsInitialized = GameId.Length > 0;
        AdNetwork.EnsureSystem();
    }

    public static bool IsReady(string placement)
        => IsInitialized && !string.IsNullOrEmpty(placement) && AdNetwork.Presenter is { IsShowing: false };

    /// <summary>Shows the placement; <paramref name="result"/> is called once, at its end (at once with Failed when not ready).</summary>
    public static void Show(string placement, Action<ShowResult> result)
    {
        var presenter = AdNetwork.Presenter;
        if (!IsReady(placement) || presenter == null) { result(ShowResult.Failed); return; }
        presenter.Present(HouseAdKind.Rewarded, end => result(end == HouseAdEnd.Finished ? ShowResult.Finished : ShowResult.Skipped));
    }

    internal static void ResetState() { IsInitialized = false; GameId = ""; }
}
