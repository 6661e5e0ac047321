using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// B on the pad in the pause menu, as players expect it: with the options open it closes them
/// (unless the options use it themselves: a list, the clash dialogue, a row waiting for a button),
/// and on the pause buttons it resumes the game. Escape keeps its own meaning (it closes the pause
/// menu from anywhere); this only answers the pad's B. Sits on the pause panel.
/// </summary>
public class PadPauseBack : MonoBehaviour
{
    Action? onBack;
    PanelSwitch? panels;
    Umbrix_GameManager? manager;

    protected override void OnEnable()
    {
        onBack ??= Back;
        EventSystem.backPressed += onBack;
    }

    protected override void OnDisable()
    {
        if (onBack != null) EventSystem.backPressed -= onBack;
    }

    void Back()
    {
        if (!Gamepad.GetButtonDown(PadButton.B)) return;
        // B is also the pad's crouch: the press that backs out is the menu's alone.
        InputSystem.Instance.Swallow(Gamepad.Key(PadButton.B));
        panels ??= GetComponent<PanelSwitch>();
        if (panels != null && panels.panel != null && panels.panel.activeSelf)
        {
            var options = panels.panel.GetComponentInChildren<IMenuBackStep>(true);
            if (options == null || !options.BackStep()) panels.Close();
            return;
        }
        if (manager == null)
        {
            var gm = GameObject.Find("GAMEMANAGER");
            manager = gm != null ? gm.GetComponent<Umbrix_GameManager>() : null;
        }
        if (manager != null && manager.isPaused) manager.Unpause();
    }
}
