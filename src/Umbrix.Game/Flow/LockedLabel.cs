using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Names a button's state on its label: one text while it can be used, another while it is locked.</summary>
public class LockedLabel : MonoBehaviour
{
    public Button? button;
    public Text? label;
    public string unlockedText = "";
    public string lockedText = "";

    int shown = -1;

    // A page shown again refreshes at once, not a frame late.
    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (!button || !label) return;
        int state = button.interactable ? 1 : 0;
        if (state == shown) return;
        shown = state;
        label.text = state == 1 ? unlockedText : lockedText;
    }
}
