namespace Umbrix.Engine;

/// <summary>What a clip does when its time runs past its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own wrap mode (a clip's Default plays once).</summary>
    Default = 0,
    /// <summary>Play to the end, hold the last frame, stop.</summary>
    Once = 1,
    /// <summary>Start again from the beginning.</summary>
    Loop = 2,
    /// <summary>Play forwards, then backwards, and so on.</summary>
    PingPong = 3,
    /// <summary>Hold the last frame and keep playing (the state stays on).</summary>
    ClampForever = 4,
}
