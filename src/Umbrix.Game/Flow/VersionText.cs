using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Writes the game's version into the text beside it (the main menu's corner), so a
/// player's bug report can name the build.</summary>
public sealed class VersionText : MonoBehaviour
{
    public string prefix = "v";

    protected override void Awake()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = prefix + Application.version;
    }
}
