using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>
/// A scene set up to be drawn in the tests' shared hidden window: loaded into a fresh harness,
/// input scripted at the window's size, the window open. Whether a frame draws stays the test's
/// choice (<see cref="Runtime.HasGraphics"/>).
/// </summary>
static class WindowScene
{
    /// <summary>A scene of the content folder, by name.</summary>
    public static (GameHarness game, ScriptedInput input) Load(string scene) => Ready(GameHarness.FromScene(scene));

    /// <summary>A scene given as text.</summary>
    public static (GameHarness game, ScriptedInput input) FromText(string yaml) => Ready(GameHarness.FromText(yaml));

    static (GameHarness, ScriptedInput) Ready(GameHarness game)
    {
        var input = ScriptedInput.Install();
        input.SetScreenSize(GpuWindow.Width, GpuWindow.Height);
        GpuWindow.EnsureOpen();
        return (game, input);
    }
}
