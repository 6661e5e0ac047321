namespace Umbrix.Game;

/// <summary>What a landing after a fall of a given height does.</summary>
public enum LandingKind { None, Soft, Hard }

public static class FallLanding
{
    /// <summary>
    /// A fall above the threshold hurts; one above 0.1 and below the threshold is a soft landing;
    /// exactly the threshold, or 0.1 and less, does nothing at all.
    /// </summary>
    public static LandingKind Classify(float fallHeight, float threshold)
    {
        if (fallHeight > threshold) return LandingKind.Hard;
        if (fallHeight > 0.1f && fallHeight < threshold) return LandingKind.Soft;
        return LandingKind.None;
    }
}
