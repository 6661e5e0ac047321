using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The pause menu and the tab panel: the keys that flip them (Escape, fixed, and the key bound to
/// "Inventory"), and the locks, blurs, time scale and interstitial that go with each flip. Panels,
/// keys and flags are the game manager's fields (the level binds them there); this only runs them.
/// </summary>
public sealed class PausePanels(Umbrix_GameManager manager, PlayerLocks locks, HudPrompts prompts)
{
    // One latch for both panel keys: set in the frame a panel flips. After a tab flip it stays set
    // until the next frame's pause step clears it, so a pause press in that frame is swallowed.
    bool isPressed;

    IInterstitialAds? ads;

    /// <summary>Finds the scene's ads facade, which the pause asks for an interstitial.</summary>
    public void FindAds() => ads = EngineObject.FindObjectOfType<IInterstitialAds>();

    /// <summary>Asks the ads facade for an interstitial, when the level has one.</summary>
    public void RequestInterstitial() => ads?.showinte();

    public void Unpause()
    {
        locks.LockStates(false, true, true, true, 3);
        locks.SetPlayerFunctions(true);
        if (manager.PauseGamePanel) manager.PauseGamePanel.SetActive(false);
        if (manager.MainGamePanel) manager.MainGamePanel.SetActive(true);
        manager.isPaused = false;
        if (manager.reallyPause) Time.timeScale = 1f;
    }

    /// <summary>Opens the pause menu with its locks and time scale, as the pause key does; nothing when it is open or missing.</summary>
    public void Pause()
    {
        var pausePanel = manager.PauseGamePanel;
        if (manager.isPaused || !pausePanel) return;
        pausePanel.SetActive(true);
        if (manager.MainGamePanel) manager.MainGamePanel.SetActive(false);
        manager.isPaused = true;
        locks.LockStates(true, true, true, true, 3);
        locks.SetPlayerFunctions(false);
        if (manager.reallyPause) Time.timeScale = 0f;
    }

    public void PauseKeyStep()
    {
        var pausePanel = manager.PauseGamePanel;
        var mainPanel = manager.MainGamePanel;
        // Start on the pad opens and closes the pause menu as the pause key does.
        if (Input.GetKeyDown(manager.ShowPauseMenuKey) || Gamepad.GetButtonDown(PadButton.Start))
        {
            if (isPressed) isPressed = false;
            else
            {
                isPressed = true;
                if (pausePanel) pausePanel.SetActive(!pausePanel.activeSelf);
                if (mainPanel) mainPanel.SetActive(!mainPanel.activeSelf);
                manager.isPaused = !manager.isPaused;
            }
        }
        else if (isPressed) isPressed = false;

        if (pausePanel && pausePanel.activeSelf && manager.isPaused && isPressed)
        {
            locks.LockStates(true, true, true, true, 3);
            locks.SetPlayerFunctions(false);
            if (manager.reallyPause)
            {
                Time.timeScale = 0f;
                Debug.Log("pause");
                RequestInterstitial();
            }
        }
        else if (isPressed)
        {
            locks.LockStates(false, true, true, true, 3);
            locks.SetPlayerFunctions(true);
            if (manager.reallyPause) Time.timeScale = 1f;
        }
    }

    public void TabKeyStep()
    {
        var tabPanel = manager.TabButtonPanel;
        // The tab panel is the inventory: it follows the "Inventory" binding (Tab until it is read).
        var inventoryKey = prompts.InventoryKey;
        if ((inventoryKey != KeyCode.None && Input.GetKeyDown(inventoryKey)) || prompts.InventoryPadPressed)
        {
            if (isPressed) isPressed = false;
            else if (!manager.isPaused && !manager.isOverlapping)
            {
                isPressed = true;
                if (tabPanel) tabPanel.SetActive(!tabPanel.activeSelf);
            }
        }
        else if (isPressed) isPressed = false;

        if (tabPanel && tabPanel.activeSelf && isPressed)
        {
            locks.SetPlayerFunctions(false);
            locks.LockStates(true, true, true, true, 0);
            prompts.HideAll();
        }
        else if (isPressed)
        {
            locks.LockStates(false, true, true, true, 0);
            locks.SetPlayerFunctions(true);
        }
    }
}
