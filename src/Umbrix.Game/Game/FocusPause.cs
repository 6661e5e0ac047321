using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// When the window loses the focus the game holds every sound until the focus comes back, and in
/// a level it opens the pause menu (the player comes back to it and resumes when ready; in the
/// main menu there is nothing to pause). Sits on the level's game manager and on the main menu's
/// manager object.
/// </summary>
public sealed class FocusPause : MonoBehaviour
{
    Umbrix_GameManager? manager;
    Action<bool>? listener;
    bool heldSound;
    bool soundWasHeld;

    protected override void Start() => manager = GetComponent<Umbrix_GameManager>();

    protected override void OnEnable() => WindowFocus.changed += listener ??= OnFocus;

    protected override void OnDisable()
    {
        if (listener != null) WindowFocus.changed -= listener;
        // Leaving the scene while away must not leave the next one silent.
        if (heldSound) { AudioListener.pause = soundWasHeld; heldSound = false; }
    }

    void OnFocus(bool focused)
    {
        if (!focused)
        {
            if (!heldSound)
            {
                soundWasHeld = AudioListener.pause;
                heldSound = true;
                AudioListener.pause = true;
            }
            if (manager) manager.Pause();
        }
        else if (heldSound)
        {
            AudioListener.pause = soundWasHeld;
            heldSound = false;
        }
    }
}
