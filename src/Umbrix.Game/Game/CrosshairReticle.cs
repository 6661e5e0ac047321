using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The crosshair an object asks for while the player aims at it: this sprite, this many pixels
/// square. The interaction ray reads it; it does nothing by itself.
/// </summary>
public class CrosshairReticle : MonoBehaviour
{
    public Sprite? interactSprite;
    public int size = 32;
}
