using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Opens a panel over a menu and closes it again (the pause menu's options), moving the keyboard
/// selection into it and back. Each time the menu it sits on opens, the panel starts closed.
/// </summary>
public class PanelSwitch : MonoBehaviour
{
    public GameObject? panel;
    /// <summary>Selected when the panel opens.</summary>
    public GameObject? first;
    /// <summary>Selected when the panel closes.</summary>
    public GameObject? returnTo;
    /// <summary>The menu's own buttons and titles, put away while the panel is open.</summary>
    public GameObject?[] hideWhileOpen = [];

    protected override void OnEnable()
    {
        if (panel && panel.activeSelf) panel.SetActive(false);
        ShowMenu(true);
        // The menu opens with its first button selected, so the keyboard works at once.
        if (returnTo) EventSystem.current.SetSelectedGameObject(returnTo);
    }

    public void Open()
    {
        if (!panel) return;
        ShowMenu(false);
        panel.SetActive(true);
        if (first) EventSystem.current.SetSelectedGameObject(first);
    }

    public void Close()
    {
        if (panel) panel.SetActive(false);
        ShowMenu(true);
        if (returnTo) EventSystem.current.SetSelectedGameObject(returnTo);
    }

    void ShowMenu(bool on)
    {
        for (int i = 0; i < hideWhileOpen.Length; i++)
            if (hideWhileOpen[i] && hideWhileOpen[i]!.activeSelf != on) hideWhileOpen[i]!.SetActive(on);
    }
}
