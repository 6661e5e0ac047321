using Umbrix.Engine.Core;

namespace Umbrix.Game.Game;

/// <summary>Loads a scene by name at once, replacing the current level.</summary>
public static class LevelLoading
{
    /// <summary>The scene loader of the program; tests put their own in.</summary>
    public static Action<string>? Loader { get; set; }

    public static void LoadNow(string scene)
    {
        if (Loader == null)
        {
            Debug.LogError($"Cannot load the scene \"{scene}\": no scene loader is installed.");
            return;
        }
        Loader(scene);
    }
}
