using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The consent panel: shown at every start until the player accepts personalised ads. The answer
/// is kept under "Gdpr" (1 accepted; 0 or absent not accepted or not answered).
/// </summary>
public sealed class Gdpr : MonoBehaviour
{
    public const string Key = "Gdpr";
    public GameObject? gdprpanel;

    protected override void Start()
    {
        if (gdprpanel) gdprpanel.SetActive(PlayerPrefs.GetInt(Key, 0) == 0);
    }

    public void Personalizedads() => Answer(1);
    public void Nonpersonalizedads() => Answer(0);

    void Answer(int value)
    {
        PlayerPrefs.SetInt(Key, value);
        PlayerPrefs.Save();
        if (gdprpanel) gdprpanel.SetActive(false);
    }
}
