using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// One difficulty's changes to a level, as factors of what the level's enemies and flashlight are
/// made with: how far the enemies see, how fast they walk and run, how fast they chase on top of
/// that, how hard they hit, and how fast the flashlight drains its battery.
/// </summary>
[Serializable]
public sealed class DifficultyRow
{
    public float seeDistance = 1f;
    public float speed = 1f;
    public float damage = 1f;
    public float flashlightDrain = 1f;
    /// <summary>The chase's speed on top of <see cref="speed"/> (the walk is left alone): below the
    /// player's sprint on Normal, so a player who runs at once gets away or to a hiding place.</summary>
    public float runSpeed = 1f;

    public DifficultyRow() { }

    public DifficultyRow(float see, float speed, float damage, float drain, float run = 1f)
    {
        seeDistance = see;
        this.speed = speed;
        this.damage = damage;
        flashlightDrain = drain;
        runSpeed = run;
    }

    /// <summary>The factor, or 1 (with a warning) where the level's value is no positive number.</summary>
    public static float Checked(float factor, string what, string row)
    {
        if (float.IsFinite(factor) && factor > 0f) return factor;
        Debug.LogWarning($"Difficulty {row}: {what} factor {factor} is not a positive number; it is left at 1.");
        return 1f;
    }
}
