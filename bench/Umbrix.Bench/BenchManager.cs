/*
 * Builds the manager object a benchmark scene needs, with its item database, HUD and inventory on
 * the same GameObject, and returns the game manager for the caller to wire up.
 */
using Umbrix.Engine;
using Umbrix.Game;

namespace Umbrix.Bench;

/// <summary>The level's manager as the benchmarks need it: one known item, an inventory, a HUD that only counts.</summary>
static class BenchManager
{
    /// <summary>
    /// Stands in for the real HUD: each prompt or message only raises one shared counter, so a
    /// measured frame carries no cost for showing text or sprites.
    /// </summary>
    sealed class CountingHud : MonoBehaviour, IGameHud
    {
        public int calls;
        public void AddPickupMessage(string itemName) => calls++;
        public void AddMessage(string message) => calls++;
        public void WarningMessage(string warning) => calls++;
        public void ShowHint(string hint) => calls++;
        public void ShowInteractSprite(int slot, string name, string key) => calls++;
        public void HideSprites(spriteType kind) => calls++;
    }

    public static Umbrix_GameManager Create()
    {
        var manager = new GameObject("GAMEMANAGER");
        manager.AddComponent<InventoryDatabase>().ItemDatabase.Add(new InventoryDatabase.ItemMapper { Title = "Key" });
        var gm = manager.AddComponent<Umbrix_GameManager>();
        manager.AddComponent<CountingHud>();
        manager.AddComponent<Inventory>();
        return gm;
    }
}
