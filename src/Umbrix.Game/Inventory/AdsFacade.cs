using Umbrix.Engine.Core;

namespace Umbrix.Game.Inventory;

/// <summary>
/// Reaches the level's ads facade (the `adsManager` component) by name, so a level without one
/// simply shows no ad. The facade paces interstitials itself.
/// </summary>
internal static class AdsFacade
{
    public const string ComponentName = "adsManager";

    /// <summary>The first ads facade in the loaded scenes, or null. Not for per-frame use.</summary>
    public static Component? Find()
    {
        foreach (var go in Runtime.AllObjects())
        {
            var c = go.GetComponent(ComponentName);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Asks for an interstitial; nothing happens without a facade.</summary>
    public static void ShowInterstitial(Component? ads)
    {
        if (ads != null) ads.SendMessage("showinte");
    }
}
