
namespace Umbrix.Engine;

/// <summary>
/// Runs frames without a window: a fixed frame time, stepped on request. It never calls raylib's
/// GPU functions (they crash without a window), so it works in tests and benchmarks.
/// </summary>
public sealed class HeadlessHost
{
    public float FrameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Runtime.HasGraphics = false;
        Runtime.Install();
    }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early if the game quits.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Application.isQuitting; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameTime);
        }
        return condition();
    }
}
