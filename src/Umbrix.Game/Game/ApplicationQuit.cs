using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>For menu buttons: ends the game.</summary>
public class ApplicationQuit : MonoBehaviour
{
    public void Quit() => Application.Quit();
}
