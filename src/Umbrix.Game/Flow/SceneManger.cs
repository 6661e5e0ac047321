using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A level's intro director: the level starts with its intro timeline while the player, the HUD,
/// the gameplay objects and every enemy are hidden; after 30 seconds of timeline they appear, with
/// the enemy of the character chosen in the menu.
/// </summary>
public class SceneManger : MonoBehaviour
{
    /// <summary>Timeline seconds after which the level is handed to the player.</summary>
    public const double RevealTime = 30.0;

    public bool start;
    public PlayableDirector? playableDirector;
    public GameObject? timelineobject;
    public GameObject? sceneobject;
    public GameObject? Player;
    /// <summary>One enemy object per character index.</summary>
    public GameObject?[] enemy = [];
    public GameObject? ui;

    protected override void Start()
    {
        for (int i = 0; i < enemy.Length; i++) SetActive(enemy[i], false);
        SetActive(Player, false);
        SetActive(ui, false);
        SetActive(sceneobject, false);
        SetActive(timelineobject, true);
        if (playableDirector) playableDirector.Play();
    }

    protected override void Update()
    {
        if (start || !playableDirector || playableDirector.time < RevealTime) return;
        SetActive(Player, true);
        SetActive(ui, true);
        SetActive(sceneobject, true);
        SetActive(timelineobject, false);
        int chosen = PlayerPrefs.GetInt("chacater");
        if ((uint)chosen < (uint)enemy.Length) SetActive(enemy[chosen], true);
        else Debug.LogWarning($"The chosen character {chosen} has no enemy in this level; the level starts without one.");
        start = true;
    }

    /// <summary>Plays the intro timeline again.</summary>
    public void StartTimeline()
    {
        if (playableDirector) playableDirector.Play();
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
