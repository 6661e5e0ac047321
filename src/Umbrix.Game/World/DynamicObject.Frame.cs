using System.Numerics;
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

    // Whatever lands in a drawer rides along with it until it leaves. A drawer is several boxes
    // (bottom, front, back, sides) and each touch of one is a contact of its own: the rider leaves
    // when it touches none of them, not when it slides off the bottom onto the front.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (dynamicType != dynamic.Drawer || collision.rigidbody == null) return;
        var rider = collision.rigidbody.transform;
        if (rider == obj)
        {
            // Another of its boxes, or the same again after a carry: its own parent is still the one kept.
            riderContacts++;
            return;
        }
        obj = rider;
        old_parent = obj.parent;
        riderContacts = 1;
        obj.SetParent(transform, true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.rigidbody == null || obj == null || collision.rigidbody.transform != obj) return;
        if (riderContacts > 0) riderContacts--;
        // While carried it touches nothing, by design; it lies in the drawer again once it stops.
        if (riderContacts > 0 || carried != null) return;
        obj.SetParent(old_parent, true);
        obj = null;
        old_parent = null;
    }

    // A drawer slides by its transform, and the physics step sweeps its boxes from where they were
    // to where it now is, while a loose item riding in it has already jumped there with its parent:
    // the sweeping front or back strikes it, and a quick pull knocks it out under the front. So
    // before each step in which the drawer moves, the rider is held kinematic and swept along with
    // the drawer; in a step where the drawer stands still it lies loose again, where it was carried.
    protected override void FixedUpdate()
    {
        if (dynamicType != dynamic.Drawer) return;
        var at = transform.localPosition;
        bool moved = at != lastDrawerPosition;
        lastDrawerPosition = at;
        if (moved && carried == null && obj != null)
        {
            var body = obj.GetComponent<Rigidbody>();
            if (body != null && !body.isKinematic)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
                body.isKinematic = true;
                carried = body;
            }
        }
        else if (!moved && carried != null) LetRiderLie();
    }

    void LetRiderLie()
    {
        var body = carried!;
        carried = null;
        if (!body) return;
        body.isKinematic = false;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }
}
