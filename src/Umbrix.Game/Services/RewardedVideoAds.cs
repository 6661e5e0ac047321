using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>The rewarded-video facade: death asks it for a video and does not wait for the result.</summary>
public sealed class RewardedVideoAds : MonoBehaviour
{
    public const string Placement = "rewardedVideo";
    /// <summary>The video service's game identifier (a setting; left empty it comes from the project settings).</summary>
    public string gameId = "";

    protected override void Start()
    {
        AnalyticsService.ResumeInitialization();
        if (gameId.Length == 0) gameId = ProjectSettings.Current.services.rewardedVideoGameId;
        RewardedVideoService.Initialize(gameId);
    }

    public void ShowRewardedAd()
    {
        if (RewardedVideoService.IsReady(Placement)) RewardedVideoService.Show(Placement, HandleShowResult);
    }

    internal static void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed: Debug.LogError("The ad failed to be shown."); break;
            case ShowResult.Skipped: Debug.Log("The ad was skipped before reaching the end."); break;
            case ShowResult.Finished: Debug.Log("The ad was successfully shown."); break;
        }
    }
}
