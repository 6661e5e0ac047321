using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// One difficulty's changes to a level, as factors of what the level is tuned for (Normal is all
/// ones): how far the enemies see, how fast they walk and run, how hard they hit, and how fast the
/// flashlight drains its battery.
/// </summary>
[Serializable]
public sealed class DifficultyRow
{
    public float seeDistance = 1f;
    public float speed = 1f;
    public float damage = 1f;
    public float flashlightDrain = 1f;

    public DifficultyRow() { }

    public DifficultyRow(float see, float speed, float damage, float drain)
    {
        seeDistance = see;
        this.speed = speed;
        this.damage = damage;
        flashlightDrain = drain;
    }

    /// <summary>The factor, or 1 (with a warning) where the level's value is no positive number.</summary>
    public static float Checked(float factor, string what, string row)
    {
        if (float.IsFinite(factor) && factor > 0f) return factor;
        Debug.LogWarning($"Difficulty {row}: {what} factor {factor} is not a positive number; it is left at 1.");
        return 1f;
    }
}
