using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The analytics events of the menu and the level exit: a name only, written to the log where the
/// local analytics service keeps its events.
/// </summary>
static class FlowAnalytics
{
    public static void Send(string eventName) => AnalyticsService.CustomEvent(eventName);
}
