using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>A HUD beside the game manager that remembers what the player was shown.</summary>
public sealed class RecordingHud : MonoBehaviour, IGameHud
{
    public readonly List<string> hints = [], messages = [], pickups = [], warnings = [];
    /// <summary>The two interaction prompt slots: (action, key) while shown, null while hidden.</summary>
    public readonly (string name, string key)?[] prompt = new (string, string)?[3];

    public void AddPickupMessage(string itemName) => pickups.Add(itemName);
    public void AddMessage(string message) => messages.Add(message);
    public void WarningMessage(string warning) => warnings.Add(warning);
    public void ShowHint(string hint) => hints.Add(hint);
    public void ShowInteractSprite(int slot, string name, string key)
    {
        if (slot is 1 or 2) prompt[slot] = (name, key);
    }
    public void HideSprites(spriteType kind)
    {
        if (kind == spriteType.Interact) prompt[1] = prompt[2] = null;
    }

    /// <summary>The shown prompts as one line, e.g. "Use E | Grab Q".</summary>
    public string Prompts => string.Join(" | ", new[] { prompt[1], prompt[2] }.Where(p => p != null).Select(p => p!.Value.name + " " + p.Value.key));
}
