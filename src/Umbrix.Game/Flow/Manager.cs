using System.Globalization;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The main menu's manager: remembers the first launch, selects one of the four enemy characters
/// (Talbrin always, Dulvey, Mokesh and Vornak once their waiting time since the first launch has
/// passed, counted across restarts), shows their countdowns, and opens the second level's button
/// once the first level has been won.
/// </summary>
public class Manager : MonoBehaviour
{
    public static readonly string[] CharacterNames = ["Talbrin", "Dulvey", "Mokesh", "Vornak"];

    public int characterselected;
    public ulong lasttime;
    public ulong timesaved;
    public GameObject? talbrinselected;

    public Button? dulvey;
    public Text? timedulvey;
    public float dulveytime;
    public GameObject? dulveyselected;

    public Button? mokesh;
    public Text? timemokesh;
    public float mokeshtime;
    public GameObject? mokeshselected;

    public Button? vornak;
    public Text? timevornak;
    public float vornaktime;
    public GameObject? vornakselected;

    /// <summary>The button of the second level.</summary>
    public Button? level1;
    public int level;

    // The whole seconds each countdown last showed, so its text is made once a second, not every frame.
    readonly int[] shownSeconds = [int.MinValue, int.MinValue, int.MinValue];
    float loggedElapsed = -1f;

    protected override void Start()
    {
        Debug.Log(SceneManager.GetActiveScene().name);
        // The menu may be entered from a paused level: it runs at normal speed.
        Time.timeScale = 1f;
        if (!PlayerPrefs.HasKey("chacater"))
        {
            PlayerPrefs.SetInt("chacater", 0);
            timesaved = LocalClock.Now;
            PlayerPrefs.SetString("time", timesaved.ToString(CultureInfo.InvariantCulture));
        }
        lasttime = ReadFirstLaunch();
        characterselected = PlayerPrefs.GetInt("chacater");
        level = PlayerPrefs.GetInt("level");
        SelectCharacter(characterselected);
    }

    // "time" is written before it is ever read; a damaged one cannot be repaired, so the count
    // starts again from now and says so.
    static ulong ReadFirstLaunch()
    {
        string stored = PlayerPrefs.GetString("time", "");
        if (ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out ulong ticks)) return ticks;
        ulong now = LocalClock.Now;
        Debug.LogWarning($"The stored first-launch time \"{stored}\" is not a tick count; the characters' waiting starts again from now.");
        PlayerPrefs.SetString("time", now.ToString(CultureInfo.InvariantCulture));
        return now;
    }

    public void SelectCharacter(int character)
    {
        PlayerPrefs.SetInt("chacater", character);
        characterselected = PlayerPrefs.GetInt("chacater");
        if ((uint)character >= (uint)CharacterNames.Length) return;
        FlowAnalytics.Send(CharacterNames[character]);
        SetMarker(talbrinselected, character == 0);
        SetMarker(dulveyselected, character == 1);
        SetMarker(mokeshselected, character == 2);
        SetMarker(vornakselected, character == 3);
    }

    static void SetMarker(GameObject? marker, bool on)
    {
        if (marker) marker.SetActive(on);
    }

    protected override void Update()
    {
        float elapsed = UnlockCountdown.ElapsedSeconds(LocalClock.Now, lasttime);
        // The elapsed seconds go to the log as they change: once a second, not sixty lines a second.
        if (elapsed != loggedElapsed)
        {
            loggedElapsed = elapsed;
            Debug.Log(elapsed);
        }
        Countdown(0, dulvey, timedulvey, dulveytime, elapsed);
        Countdown(1, mokesh, timemokesh, mokeshtime, elapsed);
        Countdown(2, vornak, timevornak, vornaktime, elapsed);
        if (level1) level1.interactable = level > 0;
    }

    void Countdown(int slot, Button? button, Text? text, float waiting, float elapsed)
    {
        if (text)
        {
            int r = (int)(waiting - (int)elapsed);
            if (r != shownSeconds[slot])
            {
                shownSeconds[slot] = r;
                text.text = UnlockCountdown.Text(waiting, elapsed);
            }
        }
        if (!UnlockCountdown.Unlocked(waiting, elapsed)) return;
        if (button) button.interactable = true;
        if (text && text.gameObject.activeSelf) text.gameObject.SetActive(false);
    }

    /// <summary>Erases every preference; the next menu start counts the waiting times from then.</summary>
    public void deletpref()
    {
        PlayerPrefs.DeleteAll();
        level = 0;
    }

    public void Quit() => Application.Quit();

    // Both links are empty, so nothing opens; they stay for the menu buttons bound to them.
    public void GetReview() => OpenLink("");
    public void MoreApp() => OpenLink("");

    static void OpenLink(string url)
    {
        if (Application.IsOpenableLink(url)) Application.OpenURL(url);
    }
}
