using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Switches the player's abilities off and back on for every view that takes control away from
/// walking and looking: the look component, the interaction ray, the movement controller, the
/// player functions, the camera blurs and the cursor. It reads the player and the script manager
/// from the game manager at each call, so wiring them late is fine.
/// </summary>
public sealed class PlayerLocks(Umbrix_GameManager manager)
{
    /// <summary>
    /// Switches the player's abilities off (<paramref name="LockState"/> true) or back on: the look
    /// component always; the interaction ray and the movement controller when asked; the camera
    /// blurs by <paramref name="BlurLevel"/> (1 main, 2 arms, 3 both); the cursor when asked.
    /// </summary>
    public void LockStates(bool LockState, bool Interact, bool Controller, bool CursorVisible, int BlurLevel)
    {
        MouseLookState(!LockState);

        var scripts = manager.scriptManager;
        if (Interact && scripts && scripts.interact != null) scripts.interact.inUse = LockState;

        if (Controller)
        {
            var controller = MovementController();
            if (controller != null) controller.controllable = !LockState;
        }

        if (scripts)
        {
            if (BlurLevel == 1 || BlurLevel == 3) SetBlur(scripts.MainCameraBlur, LockState);
            if (BlurLevel == 2 || BlurLevel == 3) SetBlur(scripts.ArmsCameraBlur, LockState);
        }

        if (CursorVisible) ShowCursor(LockState);
    }

    static void SetBlur(Blur? blur, bool on)
    {
        if (blur) blur.enabled = on;
    }

    /// <summary>True: the cursor is shown and free; false: hidden and locked.</summary>
    public static void ShowCursor(bool state)
    {
        Cursor.visible = state;
        Cursor.lockState = state ? CursorLockMode.None : CursorLockMode.Locked;
    }

    public void MouseLookState(bool state)
    {
        var cameraObject = CameraObject();
        var look = cameraObject ? cameraObject.GetComponent<IPlayerLook>() : null;
        if (look != null) look.enabled = state;
    }

    public void SetPlayerFunctions(bool on)
    {
        var scripts = manager.scriptManager;
        if (scripts && scripts.pFunctions != null) scripts.pFunctions.enabled = on;
    }

    public bool CheckController() => MovementController()?.controllable ?? false;

    IMovementController? MovementController()
        => manager.Player ? manager.Player.GetComponent<IMovementController>() : null;

    /// <summary>The first child of the first child of the player: the player's camera object.</summary>
    public GameObject? CameraObject()
    {
        var player = manager.Player;
        if (!player || player.transform.childCount == 0) return null;
        var body = player.transform.GetChild(0);
        return body.childCount == 0 ? null : body.GetChild(0).gameObject;
    }
}
