using Umbrix.Engine;

namespace Umbrix.Game.Tests;

// Stand-ins for the held-item switcher and the flashlight, which are other parts of the game;
// they record what the inventory asked of them.

public sealed class FakeSwitcher : MonoBehaviour, IItemSwitcher
{
    public int currentItem = -1;
    public readonly List<int> selected = [];
    public readonly List<GameObject> ItemList = [];
    public int CurrentItem => currentItem;
    public void selectItem(int id) { selected.Add(id); currentItem = id; }
    public GameObject? GetHeldItem(int id) => id >= 0 && id < ItemList.Count ? ItemList[id] : null;
}

public sealed class FakeFlashlight : MonoBehaviour, IBatteryReload
{
    public bool canReload = true;
    public int reloads;
    public bool CanReload => canReload;
    public void ReloadBattery() => reloads++;
}
