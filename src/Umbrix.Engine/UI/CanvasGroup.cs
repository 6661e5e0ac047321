
namespace Umbrix.Engine;

/// <summary>
/// Opacity and interactivity for a whole subtree: <see cref="alpha"/> multiplies every graphic
/// below, <see cref="interactable"/> false makes the selectables below ignore the player, and
/// <see cref="blocksRaycasts"/> false lets the pointer pass through to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
