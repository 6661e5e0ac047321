using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The main menu's scene loader: new game and continue by scene name behind the loading panel,
/// with the level's wallpaper and a spinner, loading in the background at the chosen priority and
/// switching to the level the moment loading has finished.
/// </summary>
public class SceneLoader : MonoBehaviour
{
    // The lower-case names are the ones the menu's data knows them by.
#pragma warning disable CS8981
    public enum priority { Low = 0, BelowNormal = 1, Normal = 2, High = 3 }
#pragma warning restore CS8981

    /// <summary>The wallpaper the loading panel shows for one scene.</summary>
    [Serializable]
    public class loaderClass
    {
        public Sprite? LevelWallpaper;
        public string SceneName = "";
    }

    public loaderClass[] sceneWallapaper = [];
    public GameObject? MenuUI;
    public GameObject? LoadUI;
    public Animation? CircleLoad;
    public Image? WallpaperImage;
    public Text? sceneName;
    public priority LoadingPriority = priority.High;

    /// <summary>The loading panel's percentage and bar (optional).</summary>
    public Text? progressText;
    public Image? progressBar;

    readonly LoadingProgress progress = new();

    /// <summary>The load under way, if any (read by tests and the loading panel).</summary>
    public AsyncOperation? Operation { get; private set; }

    protected override void Start()
    {
        StopAllCoroutines();
        Application.backgroundLoadingPriority = ToPlatform(LoadingPriority);
    }

    public static LoadingPriority ToPlatform(priority p) => p switch
    {
        priority.Low => Engine.LoadingPriority.Low,
        priority.BelowNormal => Engine.LoadingPriority.BelowNormal,
        priority.Normal => Engine.LoadingPriority.Normal,
        _ => Engine.LoadingPriority.High,
    };

    /// <summary>Continues a saved game in <paramref name="scene"/>.</summary>
    public void LoadLevelAsync(string scene) => Begin(scene, "Set Load", 1);

    /// <summary>Starts a new game in <paramref name="scene"/>.</summary>
    public void NewGameAsync(string scene) => Begin(scene, "Set New Game", 0);

    void Begin(string scene, string logLine, int loadGame)
    {
        if (Operation != null && !Operation.isDone) return;   // one load at a time: a second click waits for the first
        if (CircleLoad) CircleLoad.Play();
        if (MenuUI) MenuUI.SetActive(false);
        if (LoadUI) LoadUI.SetActive(true);
        if (sceneName) sceneName.text = scene;
        for (int i = 0; i < sceneWallapaper.Length; i++)
        {
            var entry = sceneWallapaper[i];
            if (entry != null && entry.SceneName == scene && WallpaperImage) WallpaperImage.sprite = entry.LevelWallpaper;
        }
        Debug.Log(logLine);
        PlayerPrefs.SetInt("LoadGame", loadGame);
        progress.Reset();
        StartCoroutine(loadScene(scene));
    }

    IEnumerator loadScene(string scene)
    {
        Debug.Log("Load Phase 1");
        Debug.Log("Load Phase 2");
        var op = SceneManager.LoadSceneAsync(scene);
        Operation = op;
        op.allowSceneActivation = false;
        while (true)
        {
            progress.Show(op.progress, progressText, progressBar);
            if (op.isDone) yield break;
            if (op.progress == 0.9f)
            {
                op.allowSceneActivation = true;
                yield break;
            }
            yield return null;
        }
    }

    public void LoadScene(string scene) => SceneManager.LoadScene(scene);

    public void QuitApplication() => Application.Quit();
}
