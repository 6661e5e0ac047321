using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What the main menu's Continue makes of the save file: the level to continue in, or nothing
/// (then Continue opens the furthest level unlocked, from its start). A save that cannot be read,
/// or names a level the game no longer has, is set aside and the next level's HUD says so.
/// </summary>
public static class SavedLevelChoice
{
    /// <param name="levels">The menu's levels in order.</param>
    /// <param name="reached">The level Continue would open without a save.</param>
    public static string? LevelToContinue(string[] levels, string? reached)
    {
        var read = SaveGameStore.Read();
        if (read == null) return null;
        string? damage = read.Damage;
        if (damage == null && read.Game != null && SceneManager.GetBuildIndexByName(read.Game.Level) < 0)
            damage = $"{SaveGameStore.FileName}: the level \"{read.Game.Level}\" no longer exists.";
        if (damage != null)
        {
            SaveGameStore.SetAside(damage);
            SaveGame.PendingNotice = SaveGame.DamagedNotice;
            return null;
        }
        if (read.Game == null) return null;   // there, but unreadable just now: left alone
        // A save of a level already won is behind the player's progress: Continue goes on from there.
        int savedAt = Array.IndexOf(levels, read.Game.Level);
        int reachedAt = reached != null ? Array.IndexOf(levels, reached) : -1;
        return savedAt >= 0 && savedAt >= reachedAt ? read.Game.Level : null;
    }
}
