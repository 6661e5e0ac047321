using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The player's analytics events ("Level…" at level start, "death…" on death). Until the game has
/// an analytics service they go to the log, which is where the service writes them as well.
/// </summary>
static class PlayerAnalytics
{
    public static void Send(string eventName) => AnalyticsService.CustomEvent(eventName);
}
