using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// On a held item's model: its clips' events arrive here (the model carries the clip player) and
/// go on to the held item's behaviour one level up.
/// </summary>
public sealed class HeldItemEvents : MonoBehaviour
{
    public void Event_FlashlightOn() => Forward(nameof(Event_FlashlightOn));
    public void BlowOut_Event() => Forward(nameof(BlowOut_Event));

    void Forward(string method)
    {
        var parent = transform.parent;
        if (parent != null) parent.gameObject.SendMessage(method);
    }
}
