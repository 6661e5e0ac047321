namespace Umbrix.Engine;

public enum HouseAdKind { Interstitial, Rewarded }

/// <summary>How a shown house ad ended: closed by the player, skipped before its end, or watched to the end.</summary>
public enum HouseAdEnd { Closed, Skipped, Finished }

/// <summary>
/// Draws the local network's house ads. The game registers one (its own full-screen panel); with
/// none registered an ad cannot be shown and the network reports that, as a real one reports no fill.
/// </summary>
public interface IHouseAdPresenter
{
    /// <summary>Shows a full-screen ad; calls <paramref name="ended"/> once, when it goes away.</summary>
    void Present(HouseAdKind kind, Action<HouseAdEnd> ended);
    bool IsShowing { get; }
}
