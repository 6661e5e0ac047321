using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The level's exit: when the player walks into its trigger the level is won, the progress is
/// recorded (it never goes down) and the level loader loads the next scene.
/// </summary>
public class Enter : MonoBehaviour
{
    /// <summary>The build index of the scene to load next.</summary>
    public int sceneValue;
    /// <summary>The level number this exit unlocks.</summary>
    public int levelValue;
    public int level;
    public LevelLoader? levelLoader;

    bool won;

    protected override void Start()
    {
        level = PlayerPrefs.GetInt("level");
        if (!levelLoader) levelLoader = FindObjectOfType<LevelLoader>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (won || !other.CompareTag("Player")) return;
        // The player's capsule may touch the trigger with more than one collider; the level is won once.
        won = true;
        RunReport.LevelWon();
        FlowAnalytics.Send("LevelWin" + SceneManager.GetActiveScene().name);
        if (level < levelValue)
        {
            PlayerPrefs.SetInt("level", levelValue);
            level = levelValue;
        }
        if (levelLoader) levelLoader.LoadLevel(sceneValue);
        else Debug.LogWarning("The level exit has no level loader; the next scene is not loaded.");
        Debug.Log("enter");
    }
}
