using Umbrix.Engine.Core;
using Umbrix.Engine.Rendering;
using Umbrix.Game.World;
using InventoryComponent = Umbrix.Game.Inventory.Inventory;

namespace Umbrix.Game.Tests.World;

// Stand-ins for the fixtures and examinable objects that other parts of the game
// build; the interaction ray only reads what these interfaces offer.

public sealed class FakeFixture : MonoBehaviour, IDynamicFixture
{
    public bool locked;
    public int keyID = -1;
    public InventoryComponent? inv;
    public bool IsLocked => locked;
    public bool CheckHasKey() => inv != null && inv.CheckItemIDInventory(keyID);
}

public sealed class FakeExaminable : MonoBehaviour, IExaminable
{
    public bool isUsable;
    public bool IsUsable => isUsable;
}
