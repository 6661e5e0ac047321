using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Finds the HUD for a game manager; without one, texts go to the debug log.</summary>
public static class GameHud
{
    static readonly List<IGameHud> found = [];

    /// <summary>
    /// A HUD component beside the game manager when there is one (it stands in for the manager's
    /// own, e.g. a recording HUD in a test), else the game manager itself, else the log.
    /// </summary>
    public static IGameHud Resolve(Component? gameManager)
    {
        if (gameManager == null) return LogHud.Instance;
        gameManager.gameObject.GetComponents(found);
        for (int i = 0; i < found.Count; i++)
            if (!ReferenceEquals(found[i], gameManager)) { var h = found[i]; found.Clear(); return h; }
        found.Clear();
        return gameManager as IGameHud ?? LogHud.Instance;
    }

    /// <summary>Writes what the player would have been told, so nothing is lost without a HUD.</summary>
    sealed class LogHud : IGameHud
    {
        public static readonly LogHud Instance = new();
        public void AddPickupMessage(string itemName) => Debug.Log("PICKED UP " + itemName.ToUpperInvariant());
        public void AddMessage(string message) => Debug.Log(message.ToUpperInvariant());
        public void WarningMessage(string warning) => Debug.LogWarning(warning.ToUpperInvariant());
        public void ShowHint(string hint) => Debug.Log(hint);
        // Prompts change every frame; logging them would flood the log.
        public void ShowInteractSprite(int slot, string name, string key) { }
        public void HideSprites(spriteType kind) { }
    }
}
