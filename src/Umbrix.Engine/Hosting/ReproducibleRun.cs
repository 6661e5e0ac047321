namespace Umbrix.Engine;

/// <summary>
/// Pins what would otherwise differ from one run to the next, for a run that is recorded or
/// replayed: the random generator's seed, the wall clock, and background scene loading, which
/// otherwise takes as many steps a frame as fit in a few milliseconds of real time (and real
/// time differs between a window and a headless run). Both the recording and the replay call
/// <see cref="Pin"/> with the same values before the first scene loads. Frame times come from
/// the recording itself, and the first frame's mouse jump is dropped by the window's reader
/// before it is recorded.
/// </summary>
public static class ReproducibleRun
{
    /// <summary>Build steps a frame for a background load in a pinned run.</summary>
    public const int LoadStepsPerFrame = 64;

    public static bool IsPinned { get; private set; }

    public static void Pin(int seed, long clockTicks)
    {
        Random.InitState(seed);
        WallClock.Pin(clockTicks);
        PinLoading();
        IsPinned = true;
    }

    /// <summary>Background loads by a fixed count of steps a frame (a runtime reset undoes this).</summary>
    public static void PinLoading()
    {
        SceneManager.StepsPerFrameLimit = LoadStepsPerFrame;
        SceneManager.WaitForReads = true;
    }

    /// <summary>A seed for a new recording: from the system's generator, as any seed will do.</summary>
    public static int NewSeed() => System.Random.Shared.Next(1, int.MaxValue);
}
