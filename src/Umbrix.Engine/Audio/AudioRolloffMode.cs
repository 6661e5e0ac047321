namespace Umbrix.Engine;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume within minDistance, then minDistance ÷ distance (real-world falloff), held beyond maxDistance.</summary>
    Logarithmic = 0,
    /// <summary>Full volume within minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear = 1,
}
