using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Frees the system cursor in a menu scene.</summary>
#pragma warning disable CS8981 // the menu's data knows it by this name
public class cursor : MonoBehaviour
{
    protected override void Start()
    {
        Cursor.visible = true;
        Cursor.lockState = CursorLockMode.None;
    }
}
#pragma warning restore CS8981
