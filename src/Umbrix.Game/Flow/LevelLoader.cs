using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A level's loader: the exit trigger asks it for the next scene by build index, and it loads that
/// scene behind the loading screen, which shows the progress in percent (and on a bar), recording
/// the level this loader unlocks on the way.
/// </summary>
public class LevelLoader : MonoBehaviour
{
    public int level;
    public GameObject? loadingScreen;
    /// <summary>The text that shows the progress (named after the widget it once was).</summary>
    public Text? slider;
    /// <summary>The level number this loader unlocks.</summary>
    public int levelValue;
    /// <summary>The loading screen's bar (optional).</summary>
    public Image? progressBar;

    readonly LoadingProgress progress = new();

    public AsyncOperation? Operation { get; private set; }

    protected override void Start() => level = PlayerPrefs.GetInt("level");

    public void LoadLevel(int sceneIndex)
    {
        if (level < levelValue)
        {
            PlayerPrefs.SetInt("level", levelValue);
            level = levelValue;
        }
        if (Operation != null && !Operation.isDone) return;   // the exit was reached twice while loading
        StartCoroutine(LoadAsynchronously(sceneIndex));
    }

    IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var op = SceneManager.LoadSceneAsync(sceneIndex);
        Operation = op;
        progress.Reset();
        if (loadingScreen) loadingScreen.SetActive(true);
        while (!op.isDone)
        {
            progress.Show(op.progress, slider, progressBar);
            Debug.Log(op.progress);
            yield return null;
        }
    }
}
