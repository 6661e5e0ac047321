using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Marks a thing lying in the level (a spare battery, a medkit) as there only up to a difficulty:
/// harder than that, it is gone when the level starts.
///   components: {DifficultyItem: {presentUpTo: Normal}}   # on Easy and Normal, not on Hard
/// </summary>
public sealed class DifficultyItem : MonoBehaviour
{
    public GameDifficulty presentUpTo = GameDifficulty.Hard;

    protected override void Awake()
    {
        if (DifficultyPreference.Current > presentUpTo) Destroy(gameObject);
    }
}
