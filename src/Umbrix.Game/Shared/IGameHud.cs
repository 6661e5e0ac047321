namespace Umbrix.Game;

/// <summary>
/// The HUD operations of the in-level game manager that the interaction ray and the inventory
/// use. The game manager implements it; <see cref="GameHud.Resolve"/> finds it.
/// </summary>
public interface IGameHud
{
    /// <summary>Notification "PICKED UP " + the item name.</summary>
    void AddPickupMessage(string itemName);
    /// <summary>Plain notification.</summary>
    void AddMessage(string message);
    /// <summary>Notification with the warning icon.</summary>
    void WarningMessage(string warning);
    /// <summary>The centre hint line, which then fades.</summary>
    void ShowHint(string hint);
    /// <summary>Interaction prompt in slot 1 or 2: an action name and the key label beside it.</summary>
    void ShowInteractSprite(int slot, string name, string key);
    /// <summary>Hides one kind of prompt.</summary>
    void HideSprites(spriteType kind);
}
