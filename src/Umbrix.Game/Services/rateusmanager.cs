using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The rate-us panel: first offered at the second start of its scene, then at every start until
/// the player rates. "varible": 0 or absent never offered, 1 offer it, 2 rated.
/// </summary>
#pragma warning disable CS8981 // the menu's data knows it by this name
public sealed class rateusmanager : MonoBehaviour
#pragma warning restore CS8981
{
    public const string Key = "varible";
    /// <summary>The store link (a setting; left empty it comes from the project settings).</summary>
    public string url = "";
    public GameObject? pannel;

    protected override void Awake()
    {
        if (url.Length == 0) url = ProjectSettings.Current.services.rateLink;
    }

    protected override void Start()
    {
        int state = PlayerPrefs.GetInt(Key, 0);
        if (state == 1) { if (pannel) pannel.SetActive(true); }
        else if (state == 0)
        {
            if (pannel) pannel.SetActive(false);
            PlayerPrefs.SetInt(Key, 1);
            PlayerPrefs.Save();
        }
    }

    public void rateus()
    {
        Application.OpenURL(url);
        PlayerPrefs.SetInt(Key, 2);
        PlayerPrefs.Save();
    }

    /// <summary>The panel's "Later" button: it goes away until the next start.</summary>
    public void Later()
    {
        if (pannel) pannel.SetActive(false);
    }
}
