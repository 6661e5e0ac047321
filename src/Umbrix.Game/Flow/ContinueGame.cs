using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The main menu's Continue: shown once a level has been won or a checkpoint saved the game, it
/// continues the saved game, or else loads the level after the last one won (the last level when
/// all are won) through the menu's scene loader.
/// </summary>
public class ContinueGame : MonoBehaviour
{
    public SceneLoader? loader;
    /// <summary>The levels' scene names in order: level 1 first.</summary>
    public string[] levels = [];
    public GameObject? button;

    int level;

    protected override void Start()
    {
        level = PlayerPrefs.GetInt("level");
        if (button) button.SetActive((level > 0 || SaveGameStore.Exists) && levels.Length > 0);
    }

    /// <summary>The scene Continue opens for a stored level, or null when there are no levels.</summary>
    public string? SceneFor(int reached)
        => levels.Length == 0 ? null : levels[System.Math.Clamp(reached, 0, levels.Length - 1)];

    public void Continue()
    {
        var scene = SceneFor(level);
        scene = SavedLevelChoice.LevelToContinue(levels, scene) ?? scene;
        if (scene != null && loader) loader.LoadLevelAsync(scene);
    }
}
