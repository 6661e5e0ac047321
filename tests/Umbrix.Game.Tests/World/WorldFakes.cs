using Umbrix.Engine;

namespace Umbrix.Game.Tests;

// Stand-ins for the fixtures and examinable objects that other parts of the game
// build; the interaction ray only reads what these interfaces offer.

public sealed class FakeFixture : MonoBehaviour, IDynamicFixture
{
    public bool locked;
    public int keyID = -1;
    public Inventory? inv;
    public bool IsLocked => locked;
    public bool CheckHasKey() => inv != null && inv.CheckItemIDInventory(keyID);
}

public sealed class FakeExaminable : MonoBehaviour, IExaminable
{
    public bool isUsable;
    public bool IsUsable => isUsable;
}
