using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Finds the scene's rewarded-video facade by its type name, so death can ask it for a video
/// without this code depending on the ads code; a level without one simply skips the request.
/// </summary>
static class RewardedVideoLookup
{
    const string TypeName = "RewardedVideoAds";

    public static MonoBehaviour? Find()
    {
        foreach (var go in Runtime.AllObjects())
        {
            if (go.GetComponent(TypeName) is MonoBehaviour ads) return ads;
        }
        return null;
    }
}
