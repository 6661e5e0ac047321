using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Puts the chosen difficulty in force in a level: at the start, every enemy of the level (also
/// those still asleep until the intro ends) has its sight distance, its speeds (the chase's once more) and its damage
/// scaled by the difficulty's row, and every flashlight its battery life (a faster drain is a
/// shorter life). The rows are the level's own data; their defaults are the house's.
/// </summary>
public sealed class LevelDifficulty : MonoBehaviour
{
    public DifficultyRow easy = new(0.7f, 0.85f, 0.6f, 0.6f, 0.85f);
    public DifficultyRow normal = new(1f, 1f, 1f, 1f, 0.85f);
    public DifficultyRow hard = new(1.3f, 1.12f, 1.4f, 1.5f);

    /// <summary>The difficulty this level was started on.</summary>
    [NonSerialized] public GameDifficulty Applied;

    public DifficultyRow Row(GameDifficulty d) => d switch { GameDifficulty.Easy => easy, GameDifficulty.Hard => hard, _ => normal };

    protected override void Awake()
    {
        Applied = DifficultyPreference.Current;
        var row = Row(Applied);
        string name = Applied.ToString();
        float see = DifficultyRow.Checked(row.seeDistance, "sight", name);
        float speed = DifficultyRow.Checked(row.speed, "speed", name);
        float damage = DifficultyRow.Checked(row.damage, "damage", name);
        float drain = DifficultyRow.Checked(row.flashlightDrain, "flashlight drain", name);
        float run = DifficultyRow.Checked(row.runSpeed, "chase speed", name);

        foreach (var brain in FindObjectsOfType<ZombieBrain>(includeInactive: true))
        {
            brain.seeDistance *= see;
            brain.walkSpeed *= speed;
            brain.runSpeed *= speed * run;
            brain.AttackDamage *= damage;
            var agent = brain.GetComponent<NavMeshAgent>();
            if (agent != null) agent.speed *= speed;
        }
        foreach (var light in FindObjectsOfType<FlashlightScript>(includeInactive: true))
            light.batteryLifeInSec /= drain;
        if (Applied != GameDifficulty.Normal) Debug.Log($"Difficulty: {name}");
    }
}
