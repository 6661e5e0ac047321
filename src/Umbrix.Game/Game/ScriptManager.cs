using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The hub on the player's camera object: the player-side components reach each other and the
/// game manager through it.
/// </summary>
public class ScriptManager : MonoBehaviour
{
    /// <summary>The held-item switcher.</summary>
    public MonoBehaviour? itemSwitcher;
    public InputManager? inputManager;
    public Umbrix_GameManager? GameManager;

    /// <summary>Blur post effects on the main and the arms camera; the game manager only switches them.</summary>
    public Blur? MainCameraBlur;
    public Blur? ArmsCameraBlur;

    [NonSerialized] public IInteractionRay? interact;
    [NonSerialized] public IPlayerInventory? inventory;
    [NonSerialized] public IPlayerFunctions? pFunctions;

    /// <summary>Lowered while a held or examined object owns the player's hands; the weapon waits on it.</summary>
    [NonSerialized] public bool SetScriptEnabledGlobal;

    protected override void Awake()
    {
        interact = GetComponent<IInteractionRay>();
        pFunctions = GetComponent<IPlayerFunctions>();
        inventory = GameManager && GameManager.inventoryScript is IPlayerInventory fromManager
            ? fromManager
            : FindObjectOfType<IPlayerInventory>();
    }

    protected override void Start()
    {
        SetScriptEnabledGlobal = true;
    }
}
