using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Gives a carried object its own carry distance in front of the camera.</summary>
public sealed class DragDistance : MonoBehaviour
{
    public float dragDistance = 2f;
}
