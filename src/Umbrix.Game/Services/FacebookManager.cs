using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>The button that opens the game's page (a setting; left empty it comes from the project settings).</summary>
public sealed class FacebookManager : MonoBehaviour
{
    public string URL = "";

    protected override void Awake()
    {
        if (URL.Length == 0) URL = ProjectSettings.Current.services.pageLink;
    }

    public void openlink() => Application.OpenURL(URL);
}
