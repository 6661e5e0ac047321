using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A place in a level where the game is saved. On a door or drawer (beside its
/// <see cref="DynamicObject"/>) it saves when the player first opens it; on its own, with a
/// trigger collider, when the player first walks in; with <see cref="byEvent"/>, only when a level
/// event calls <see cref="Reach"/> (a fuse lever's, once the power is back). Each checkpoint saves
/// once per run of the level; a continued game remembers which ones were reached.
/// </summary>
public sealed class Checkpoint : MonoBehaviour
{
    /// <summary>Reached only through <see cref="Reach"/> from a level event, never by walking in or opening.</summary>
    public bool byEvent;

    /// <summary>Reached in this run (or in the run the level continues).</summary>
    [NonSerialized] public bool reached;
    /// <summary>Reached while an enemy hunted the player: saves as soon as none does.</summary>
    [NonSerialized] public bool waiting;

    DynamicObject? door;
    SaveGame? saveGame;
    ZombieBrain[] enemies = [];

    protected override void Start()
    {
        enemies = FindObjectsOfType<ZombieBrain>(includeInactive: true);
        if (byEvent) return;
        door = GetComponent<DynamicObject>();
        if (door == null && GetComponent<Collider>() is not { isTrigger: true })
            Debug.LogWarning($"Checkpoint {name} is neither on a door nor on a trigger; it is never reached.");
    }

    protected override void Update()
    {
        if (reached) return;
        if (waiting ? !PlayerHunted() : door != null && door.isOpen) Reach();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (reached || byEvent || door != null || !other.CompareTag("Player")) return;
        Reach();
    }

    /// <summary>Saves the level now (once); while an enemy chases or strikes the player, as soon as
    /// it no longer does. A save made in the middle of an attack would bring the player back into
    /// it after every death, with the health it had then, for good.</summary>
    public void Reach()
    {
        if (reached) return;
        saveGame ??= FindObjectOfType<SaveGame>();
        if (saveGame == null)
        {
            reached = true;
            Debug.LogWarning($"Checkpoint {name}: the level has no SaveGame (the game manager carries it); nothing saved.");
            return;
        }
        if (saveGame.IsRestoring)
        {
            reached = true;   // the continued game already holds this checkpoint
            return;
        }
        if (PlayerHunted())
        {
            waiting = true;
            return;
        }
        reached = true;
        waiting = false;
        saveGame.SaveInBackground(this);
    }

    bool PlayerHunted()
    {
        foreach (var e in enemies)
        {
            if (!e || !e.isActiveAndEnabled || e.IsDead) continue;
            if (e.PlayerChased || (e.AttackCollider != null && e.AttackCollider.PlayerInTrigger)) return true;
        }
        return false;
    }
}
