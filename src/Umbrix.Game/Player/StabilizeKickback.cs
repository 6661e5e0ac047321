using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Brings a kick pivot's rotation back to rest after the landing kick has turned it.</summary>
public class StabilizeKickback : MonoBehaviour
{
    public float returnSpeed = 2f;
    public Transform? myTransform;

    protected override void LateUpdate()
    {
        if (myTransform == null) return;
        myTransform.localRotation = Quaternion.Slerp(myTransform.localRotation, Quaternion.Identity, Mathf.Clamp01(Time.deltaTime * returnSpeed));
    }
}
