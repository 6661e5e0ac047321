using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The last level's way out. Walking into its trigger wins the level (once), records the progress
/// (never lowered), stops the player where they stand and puts the closing note over the view.
/// Once the note has been up for <see cref="readTime"/> seconds, the use key, Enter or a click takes
/// the player back through the level loader to <see cref="sceneValue"/> (the main menu).
/// </summary>
public class FinalExit : MonoBehaviour
{
    /// <summary>The build index of the scene to load when the note is put away.</summary>
    public int sceneValue;
    /// <summary>The level number this exit unlocks.</summary>
    public int levelValue;
    public LevelLoader? levelLoader;
    /// <summary>The panel with the closing note; shown when the level is won.</summary>
    public GameObject? notePanel;
    /// <summary>The line under the note that says how to go on; shown once the note may be put away.</summary>
    public GameObject? continueLine;
    /// <summary>Seconds the note stays up before a key puts it away (so a running player reads it).</summary>
    public float readTime = 2f;
    public Umbrix_GameManager? gameManager;
    public InputManager? inputManager;

    readonly BoundKey useKey = new("Use", KeyCode.E);
    readonly BindingConsumer bindings = new();
    bool won, leaving;
    float shownFor;

    public bool Won => won;
    public bool Leaving => leaving;

    protected override void Start()
    {
        var manager = GameObject.Find("GAMEMANAGER");
        if (!gameManager && manager) gameManager = manager.GetComponent<Umbrix_GameManager>();
        if (!inputManager && manager) inputManager = manager.GetComponent<InputManager>();
        if (!levelLoader) levelLoader = FindObjectOfType<LevelLoader>();
        if (notePanel) notePanel.SetActive(false);
        if (!float.IsFinite(readTime) || readTime < 0f) readTime = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (won || !other.CompareTag("Player")) return;
        // The player's capsule may touch the trigger with more than one collider; the level is won once.
        won = true;
        RunReport.LevelWon();
        FlowAnalytics.Send("LevelWin" + SceneManager.GetActiveScene().name);
        if (PlayerPrefs.GetInt("level") < levelValue) PlayerPrefs.SetInt("level", levelValue);
        if (gameManager) gameManager.LockStates(true, true, true, false, 0);
        if (notePanel) notePanel.SetActive(true);
        if (continueLine) continueLine.SetActive(readTime <= 0f);
        shownFor = 0f;
    }

    protected override void Update()
    {
        if (bindings.ShouldRead(inputManager)) useKey.Read(inputManager!);
        if (!won || leaving) return;
        // Unscaled: the pause menu stops game time, and the note must still be put away after it.
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < readTime) return;
        if (continueLine && !continueLine.activeSelf) continueLine.SetActive(true);
        if (useKey.Pressed || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetMouseButtonDown(0))
            Leave();
    }

    /// <summary>Puts the note away and goes back to the menu (also a button's call).</summary>
    public void Leave()
    {
        if (!won || leaving) return;
        leaving = true;
        // A loader switched off (its level flow asleep) could not run its load: the player would stay
        // on the note for good.
        if (levelLoader && levelLoader.isActiveAndEnabled) levelLoader.LoadLevel(sceneValue);
        else
        {
            Debug.LogWarning("The way out has no running level loader; loading scene " + sceneValue + " directly.");
            SceneManager.LoadScene(sceneValue);
        }
    }
}
