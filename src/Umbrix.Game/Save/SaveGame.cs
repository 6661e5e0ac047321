using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The level's save and continue, on the game manager's object. It remembers the pick-ups the
/// level starts with, writes the save when a <see cref="Checkpoint"/> is reached, and when the
/// level was opened to continue ("LoadGame" 1) with a save of this very level, skips the intro and
/// puts the saved state back once every object has started. A damaged save is set aside and the
/// level plays from its start, saying so on the HUD.
/// </summary>
/// <remarks>
/// A checkpoint also sets "LoadGame" to 1: from then on a restart of the level (the player died)
/// goes back to the checkpoint rather than to the start; New game sets it back to 0.
/// </remarks>
public sealed class SaveGame : MonoBehaviour
{
    public const string SavedText = "Game saved";
    public const string DamagedNotice = "The saved game was damaged and has been set aside; the level starts from the beginning.";
    public const string NotSavedNotice = "The game could not be saved (see the log); the last save is kept.";
    public const string PartlyRestoredNotice = "Some of the saved game could not be restored (see the log).";

    /// <summary>How long the "Game saved" notice shows.</summary>
    public float notificationSeconds = 2.5f;

    /// <summary>A message for the next level's HUD (the menu found the save damaged before loading).</summary>
    internal static string? PendingNotice;

    Dictionary<string, ItemID> pickupsAtStart = [];
    readonly HashSet<string> checkpointsReached = [];
    Umbrix_GameManager? gameManager;

    /// <summary>True once a continued game has been put back (tests wait for it).</summary>
    public bool Restored { get; private set; }
    /// <summary>True while a continued game is being put back: the fixtures' replayed events run then,
    /// and a checkpoint one of them reaches must not save the level half restored.</summary>
    public bool IsRestoring { get; private set; }
    /// <summary>The state the level continued from, or null.</summary>
    public SavedGame? ContinuedFrom { get; private set; }

    protected override void Start()
    {
        gameManager = GetComponent<Umbrix_GameManager>();
        pickupsAtStart = LevelObjectIds.Of<ItemID>();
        if (PendingNotice != null)
        {
            StartCoroutine(NoticeWhenVisible(PendingNotice));
            PendingNotice = null;
        }
        if (PlayerPrefs.GetInt("LoadGame") == 1) TryContinue();
    }

    void TryContinue()
    {
        var read = SaveGameStore.Read();
        if (read == null) return;
        if (read.Damage != null)
        {
            SaveGameStore.SetAside(read.Damage);
            StartCoroutine(NoticeWhenVisible(DamagedNotice));
            return;
        }
        if (read.Game == null || read.Game.Level != gameObject.scene.name) return;   // unreadable now, or another level's
        foreach (var line in read.Refused) Debug.LogWarning(line);
        StartCoroutine(Continue(read.Game, read.Refused.Count > 0));
    }

    IEnumerator Continue(SavedGame game, bool refusedLines)
    {
        yield return null;   // every object of the level has started
        var intro = FindObjectOfType<SceneManger>(includeInactive: true);
        if (intro != null && intro.isActiveAndEnabled && !intro.start && intro.playableDirector)
        {
            // The intro's own reveal, at once: the player, the HUD and the chosen enemy appear.
            intro.playableDirector.time = SceneManger.RevealTime;
            for (int i = 0; i < 10 && !intro.start; i++) yield return null;
            yield return null;   // what it revealed has started
        }
        List<string> skipped;
        IsRestoring = true;
        try { skipped = LevelRestore.Apply(game, checkpointsReached, pickupsAtStart); }
        finally { IsRestoring = false; }
        foreach (var line in skipped) Debug.LogWarning(line);
        ContinuedFrom = game;
        Restored = true;
        Debug.Log($"Continue: {game.Level} restored from the checkpoint {game.Checkpoint} ({game.Saved}).");
        if (skipped.Count > 0 || refusedLines) StartCoroutine(NoticeWhenVisible(PartlyRestoredNotice));
    }

    /// <summary>Writes the save for a checkpoint just reached; false (and the old save kept) when it cannot be written.</summary>
    public bool Save(Checkpoint checkpoint)
    {
        FinishWrite(onHud: true);
        string id = LevelObjectIds.IdOf(checkpoint);
        checkpointsReached.Add(id);
        var game = LevelSnapshot.Capture(gameObject.scene.name, id, pickupsAtStart, checkpointsReached);
        bool written = SaveGameStore.TryWrite(game, out string? error);
        Written(id, error, onHud: true, logged: true);
        return written;
    }

    // A save for a checkpoint reached in play: the level as it is now, its file being written on a
    // worker. The next frame takes the outcome (waiting for the rest if the disk is slower than a
    // frame), so the notice comes one frame later in every run, a replay's too.
    Task<string?>? writing;
    string writingId = "";
    int writingFrame;

    /// <summary>
    /// Saves for a checkpoint reached in play: captured at once, written off the main thread
    /// (the file's flush to the disk stalled the frame of the checkpoint), and "Game saved" (or
    /// the warning) shown from the next frame.
    /// </summary>
    public void SaveInBackground(Checkpoint checkpoint)
    {
        FinishWrite(onHud: true);
        string id = LevelObjectIds.IdOf(checkpoint);
        checkpointsReached.Add(id);
        var game = LevelSnapshot.Capture(gameObject.scene.name, id, pickupsAtStart, checkpointsReached);
        writing = SaveGameStore.WriteInBackground(game);
        writingId = id;
        writingFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (writing != null && Time.frameCount > writingFrame) FinishWrite(onHud: true);
    }

    // The level closing (a death, the exit) before the next frame: the save is still finished, and
    // "LoadGame" set, so a restart comes back to this checkpoint.
    protected override void OnDisable() => FinishWrite(onHud: false);

    void FinishWrite(bool onHud)
    {
        if (writing == null) return;
        var task = writing;
        writing = null;
        SaveGameStore.WaitForWrites();
        string? error = task.IsFaulted
            ? $"The game could not be saved to {SaveGameStore.FilePath}: {task.Exception?.InnerException?.Message} The last save is kept."
            : task.Result;
        Written(writingId, error, onHud, logged: false);
    }

    void Written(string id, string? error, bool onHud, bool logged)
    {
        if (error != null)
        {
            if (!logged) Debug.LogError(error);
            if (onHud) Hud(h => h.WarningMessage(NotSavedNotice));
            return;
        }
        PlayerPrefs.SetInt("LoadGame", 1);
        Debug.Log($"Saved at the checkpoint {id}.");
        if (onHud && gameManager != null) gameManager.ShowSaveNotification(notificationSeconds);
    }

    // The HUD is hidden during the level's intro; a notice waits until the player can see it.
    IEnumerator NoticeWhenVisible(string notice)
    {
        Debug.LogWarning(notice);
        var panel = gameManager != null ? gameManager.MainGamePanel : null;
        while (panel != null && !panel.activeInHierarchy) yield return null;
        Hud(h => h.WarningMessage(notice));
    }

    void Hud(Action<IGameHud> show)
    {
        if (gameManager != null) show(GameHud.Resolve(gameManager));
    }
}
