using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Sits on every held item beside its behaviour and watches the item's visible model: the item is
/// "out" while the model is active, through its draw and hide clips too. The switcher waits on it.
/// </summary>
public sealed class ActiveState : MonoBehaviour
{
    public GameObject? ItemGO;

    public bool activeState() => ItemGO != null && ItemGO.activeSelf;
}
