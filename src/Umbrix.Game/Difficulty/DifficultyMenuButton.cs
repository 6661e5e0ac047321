using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The main menu's difficulty button: it shows the stored choice ("Difficulty: Normal") and each
/// click moves it on, Easy → Normal → Hard → Easy, and stores it at once.
/// </summary>
public sealed class DifficultyMenuButton : MonoBehaviour
{
    public Text? label;
    public string format = "Difficulty: {0}";

    static readonly string[] names = Enum.GetNames<GameDifficulty>();

    protected override void Start() => Show();

    public void Next()
    {
        var next = (GameDifficulty)(((int)DifficultyPreference.Current + 1) % names.Length);
        DifficultyPreference.Set(next);
        Show();
    }

    void Show()
    {
        if (label != null) label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, names[(int)DifficultyPreference.Current]);
    }
}
