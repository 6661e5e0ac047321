using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The pick-ups a level starts with. A pick-up that is taken is destroyed or hidden, so the save
/// can only tell which ones are gone by remembering, from the level's start, which ones there were.
/// </summary>
public static class LevelPickups
{
    /// <summary>Taken: destroyed, or hidden by its pick-up (collider off).</summary>
    public static bool IsTaken(ItemID pickup)
    {
        if (!pickup) return true;
        var collider = pickup.GetComponent<Collider>();
        return collider != null && !collider.enabled;
    }

    /// <summary>Takes a pick-up out of the level the way its own pick-up would, without the sound.</summary>
    public static void Remove(ItemID pickup)
    {
        if (!pickup) return;
        if (pickup.DestroyOnPickup)
        {
            var go = pickup.gameObject;
            go.SetActive(false);
            EngineObject.Destroy(go);
        }
        else pickup.DisableObject(false);
    }
}
