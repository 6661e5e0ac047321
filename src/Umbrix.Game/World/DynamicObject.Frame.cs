using System.Globalization;
using Umbrix.Engine;

namespace Umbrix.Game;

// What a fixture watches of its own pose every frame: a door's open and close sounds from its
// yaw, a lever's up pose and its events, a valve's progress and a sliding object's mark; and
// the object riding in a drawer.
public sealed partial class DynamicObject
{
    protected override void Update()
    {
        switch (dynamicType)
        {
            case dynamic.Door: DoorFrame(); break;
            case dynamic.Lever: LeverFrame(); break;
            case dynamic.Valve:
                if (rotateValue >= 1f && !valveInvoked)
                {
                    InteractEvent.Invoke();
                    valveInvoked = true;
                }
                break;
            case dynamic.MovableInteract: SlideFrame(); break;
        }
    }

    void DoorFrame()
    {
        angle = transform.eulerAngles.Y;
        if (DebugDoorAngle && interactType == i_type.Mouse)
            Debug.Log("Angle: " + angle.ToString(CultureInfo.CurrentCulture) + " , Door Close: " + (defaultAngle - 0.5f).ToString(CultureInfo.CurrentCulture));

        if (isUnlocked)
        {
            useType = type.Normal;
            if (interactType == i_type.Animation) return;
            if (joint != null) joint.useLimits = true;
            if (body != null) body.freezeRotation = false;
        }
        if (interactType != i_type.Mouse || angle <= 1f) return;

        if (angle <= defaultAngle - 2f && !isOpen)
        {
            Play(Open, 1f);
            isOpen = true;
        }
        if (minCloseAngle < angle && angle < maxCloseAngle && angle >= defaultAngle - 0.5f && isOpen)
        {
            Play(Close, 1f);
            isOpen = false;
        }
    }

    void LeverFrame()
    {
        var local = transform.localEulerAngles;
        leverAngle = reverseMove ? local.X : local.Y;
        if (DebugLeverAngle && interactType == i_type.Mouse)
            Debug.Log("Stop: " + MathF.Round(leverAngle, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture)
                + " Min: " + (angleStop - 1f).ToString(CultureInfo.CurrentCulture)
                + " Max: " + (angleStop + 2f).ToString(CultureInfo.CurrentCulture));
        if (interactType == i_type.Animation) return;

        if (body != null)
        {
            // Held up (locked up, or resting up while nobody pulls) it stays put; pulled, it
            // floats on the hinge motor; otherwise it falls back under gravity.
            body.isKinematic = hold && (upLock || !isHolding);
            body.useGravity = !hold;
        }

        if (DebugLeverAngle) return;
        if (angleStop <= leverAngle && leverAngle < angleStop + 2f)
        {
            InteractEvent.Invoke();
            if (!isPlayed)
            {
                Play(LeverUpSound, 1f);
                isPlayed = true;
            }
            hold = true;
        }
        else
        {
            DisabledEvent.Invoke();
            hold = false;
            isPlayed = false;
        }
    }

    void SlideFrame()
    {
        if (isInvoked) return;
        var local = transform.localPosition;
        float at = moveX ? local.X : local.Z;
        if (reverseMove ? at <= InteractPos : at >= InteractPos)
        {
            InteractEvent.Invoke();
            isInvoked = true;
        }
    }

    // Whatever lands in a drawer rides along with it until it leaves.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (dynamicType != dynamic.Drawer || collision.rigidbody == null) return;
        obj = collision.rigidbody.transform;
        old_parent = obj.parent;
        obj.SetParent(transform, true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.rigidbody == null || obj == null) return;
        obj.SetParent(old_parent, true);
        obj = null;
        old_parent = null;
    }
}
