namespace Umbrix.Engine;

/// <summary>
/// The game clock. Scaled values stop at timeScale 0; unscaled values always run.
/// Inside FixedUpdate, deltaTime reads as the fixed step.
/// </summary>
public static class Time
{
    /// <summary>The speed of game time; 0 while an overlay holds the game (<see cref="OverlayHold"/>),
    /// which keeps the value set meanwhile for when it ends.</summary>
    public static float timeScale
    {
        get => OverlayHold.IsHeld ? 0f : scale;
        set => scale = value < 0f ? 0f : value;
    }
    static float scale = 1f;

    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta * timeScale;
    public static float unscaledDeltaTime => frameDelta;
    public static float time => inFixedStep ? fixedTime : gameTime;
    public static float unscaledTime { get; private set; }
    public static float realtimeSinceStartup => (float)System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedTime { get; private set; }
    public static float fixedUnscaledDeltaTime => fixedDeltaTime;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int frameCount { get; private set; }
    public static bool inFixedTimeStep => inFixedStep;
    public static float smoothDeltaTime => deltaTime;

    static float frameDelta;
    static float gameTime;
    static bool inFixedStep;
    static readonly long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();

    internal static void BeginFrame(float rawDelta)
    {
        if (rawDelta < 0f) rawDelta = 0f;
        frameDelta = rawDelta > maximumDeltaTime ? maximumDeltaTime : rawDelta;
        gameTime += frameDelta * timeScale;
        unscaledTime += frameDelta;
        frameCount++;
    }

    internal static void EnterFixedStep() => inFixedStep = true;

    internal static void ExitFixedStep()
    {
        fixedTime += fixedDeltaTime;
        inFixedStep = false;
    }

    internal static void Reset()
    {
        scale = 1f;
        frameDelta = 0f;
        gameTime = 0f;
        unscaledTime = 0f;
        fixedTime = 0f;
        frameCount = 0;
        inFixedStep = false;
        fixedDeltaTime = 0.02f;
    }
}
