using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Forwards a clip's event to another object as a named message (nobody answering is fine).</summary>
public sealed class AnimationEvent : MonoBehaviour
{
    public GameObject? EventObject;
    public string eventToSend = "";

    public void SendEvent()
    {
        if (EventObject != null && eventToSend.Length > 0)
            EventObject.SendMessage(eventToSend, null, SendMessageOptions.DontRequireReceiver);
    }
}
