using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// On the player's camera object: while the use key is held on a Mouse fixture, the look drag
/// swings the door on its hinge motor, slides the drawer, pulls the lever or turns the valve,
/// and the camera stays still. Locked and jammed doors and drawers answer with a hint instead.
/// </summary>
public sealed class DynamicObjectManager : MonoBehaviour
{
    public float RayLength = 3f;
    public LayerMask CullLayers = LayerMask.DefaultRaycastLayers;
    public string InteractLayer = "Interact";
    public string DynamicObjectTag = "Untagged";
    public float moveDoorSpeed = 5f;
    public float moveDrawerSpeed = 1f;
    public float moveLeverSpeed = 5f;

    [NonSerialized] public GameObject? objectRaycast;
    [NonSerialized] public DynamicObject? @dynamic;
    [NonSerialized] public bool isDynamic;
    [NonSerialized] public bool isHeld;
    [NonSerialized] public bool firstGrab;
    [NonSerialized] public bool isDoor, isLever, isValve;
    [NonSerialized] public bool otherHeld;
    [NonSerialized] public float mouse_x, mouse_y, mouselever_y, mouseY;
    [NonSerialized] public HingeJoint? joint;
    [NonSerialized] public JointMotor motor;

    ScriptManager? scriptManager;
    InputManager? inputManager;
    Umbrix_GameManager? gameManager;
    DelayEffect? delay;
    DragRigidbody? carry;
    bool lookTaken;
    // The kinds of fixture grabbed so far in this level: the first grab of each shows how it moves.
    readonly HashSet<DynamicObject.dynamic> shownHowTo = [];
    readonly BindingConsumer bindings = new();
    readonly BoundKey useKey = new("Use", KeyCode.E);

    public KeyCode UseKey => useKey.Key;

    protected override void Awake()
    {
        scriptManager = GetComponent<ScriptManager>();
        delay = GetComponentInChildren<DelayEffect>(true);
        carry = GetComponent<DragRigidbody>();
    }

    protected override void Start() => FindPartners();

    void FindPartners()
    {
        if (scriptManager == null) return;
        inputManager ??= scriptManager.inputManager;
        gameManager ??= scriptManager.GameManager;
    }

    // A menu, the inventory or the examine view holds the interaction lock: no dragging then.
    bool InteractionLocked => scriptManager != null && scriptManager.interact != null && scriptManager.interact.inUse;

    IGameHud Hud => GameHud.Resolve(gameManager);

    protected override void Update()
    {
        if (inputManager == null || gameManager == null) FindPartners();
        // 1. key
        if (bindings.ShouldRead(inputManager)) useKey.Read(inputManager!);
        // 2.
        otherHeld = carry != null && carry.isObjectHeld;

        // 3. the hold follows the use key
        if (objectRaycast != null && !otherHeld && isDynamic) isHeld = useKey.Held && !InteractionLocked;

        // 4. drag
        if (isHeld && @dynamic != null)
        {
            if (!firstGrab) Classify();
            else if (isDoor) DoorDrag();
            else if (isValve) ValveTurn();
            else if (isLever) LeverPull();
            else DrawerSlide();
        }
        else if (firstGrab) Release();

        // 5. the camera stays still while a fixture is dragged. Look is given back once, when the
        // drag ends, so a menu that switched look off is not overridden on the next frame.
        if (isHeld != lookTaken && gameManager != null)
        {
            gameManager.MouseLookState(!isHeld);
            lookTaken = isHeld;
        }
        if (delay != null && isHeld) delay.isEnabled = false;

        // 6.
        if (objectRaycast != null && @dynamic != null) @dynamic.isHolding = isHeld;

        // 7. look input
        var pad = PadLook.DragAxes;
        float lookX = Input.GetAxis("Mouse X") + pad.X, lookY = Input.GetAxis("Mouse Y") + pad.Y;
        mouse_x = lookX * moveDoorSpeed * 10f;
        mouse_y = lookY;
        mouselever_y = lookY * moveLeverSpeed * 10f;

        // 8. the target; it does not change while held
        CastRay();

        // 9. a fixture let go while in view stops its motor
        if (objectRaycast != null && !isHeld && joint != null && (isLever || isDoor))
            StopMotor();
    }

    void CastRay()
    {
        var cam = Camera.main;
        bool counted = false;
        if (!isHeld && cam != null)
        {
            var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
            if (Physics.Raycast(ray, out RaycastHit hit, RayLength, CullLayers, QueryTriggerInteraction.Ignore)
                && hit.collider.gameObject.layer == LayerMask.NameToLayer(InteractLayer))
            {
                counted = true;
                var go = hit.collider.gameObject;
                objectRaycast = go;
                var d = go.GetComponent<DynamicObject>();
                isDynamic = d != null && go.CompareTag(DynamicObjectTag);
                if (isDynamic) @dynamic = d;
            }
        }
        if (!counted && !isHeld && !firstGrab)
        {
            if (@dynamic != null && objectRaycast != null) @dynamic.isHolding = false;
            objectRaycast = null;
            isDynamic = false;
            isDoor = isLever = isValve = false;
        }
    }

    /// <summary>How a fixture of this kind moves with the look drag, for the first time one is grabbed.</summary>
    public static string HowToHint(DynamicObject.dynamic kind, KeyCode key) => HowToHint(kind, key.ToString(), onPad: false);

    /// <summary>The how-to line naming the button or key in use, and the stick when the pad plays.</summary>
    public static string HowToHint(DynamicObject.dynamic kind, string key, bool onPad)
    {
        string mover = onPad ? "the right stick" : "the mouse";
        return kind switch
        {
            DynamicObject.dynamic.Door => $"Hold {key} and move {mover} left and right",
            DynamicObject.dynamic.Valve => $"Hold {key} until the bar is full",
            DynamicObject.dynamic.Drawer => $"Hold {key} and pull {mover} back",
            _ => $"Hold {key} and move {mover} up and down",
        };
    }

    void Classify()
    {
        firstGrab = true;
        var d = @dynamic!;
        bool dragged = d.interactType == DynamicObject.i_type.Mouse || d.dynamicType == DynamicObject.dynamic.Valve;
        if (dragged && d.useType == DynamicObject.type.Normal && shownHowTo.Add(d.dynamicType))
            Hud.ShowHint(Gamepad.lastDevice == InputDevice.Gamepad && useKey.Pad != KeyCode.None
                ? HowToHint(d.dynamicType, useKey.Label, onPad: true)
                : HowToHint(d.dynamicType, useKey.Key));
        switch (d.dynamicType)
        {
            case DynamicObject.dynamic.Door: isDoor = true; break;
            case DynamicObject.dynamic.Lever: isLever = true; break;
            case DynamicObject.dynamic.Valve:
                isValve = true;
                if (d.rotateValue < 1f && gameManager != null) gameManager.NewValveSlider(d.rotateValue, d.valveRotateTime);
                break;
        }
    }

    void Release()
    {
        StopAllCoroutines();
        if (gameManager != null) gameManager.DisableValveSlider();
        if (delay != null) delay.isEnabled = true;
        // A door or lever let go stops driving, wherever the player looks now; otherwise its motor
        // would keep pushing it at the last drag speed until something else stopped it.
        if (joint != null && (isDoor || isLever)) StopMotor();
        firstGrab = false;
        @dynamic = null;
    }

    void StopMotor()
    {
        motor.targetVelocity = 0f;
        joint!.motor = motor;
        joint.useMotor = false;
    }

    /// <summary>Locked and jammed fixtures refuse with a hint; true when the fixture may move.</summary>
    bool MayMove(string lockedText, string jammedText)
    {
        var d = @dynamic!;
        if (d.useType == DynamicObject.type.Locked)
        {
            if (d.CheckHasKey() || d.hasKey) return false;
            Hud.ShowHint(string.IsNullOrEmpty(d.CustomLockedText) ? lockedText : d.CustomLockedText);
            return false;
        }
        if (d.useType == DynamicObject.type.Jammed)
        {
            Hud.ShowHint(jammedText);
            return false;
        }
        return true;
    }

    void DoorDrag()
    {
        if (!MayMove(DynamicObject.LockedHintDoor, DynamicObject.JammedHintDoor)) return;
        var d = @dynamic!;
        if (d.interactType != DynamicObject.i_type.Mouse) return;
        joint = d.joint ?? d.GetComponent<HingeJoint>();
        if (joint == null) return;
        motor = joint.motor;
        // A door that opens towards the player (pulled) follows the hand the other way round.
        motor.targetVelocity = d.reverseMove ? -mouse_x : mouse_x;
        motor.force = moveDoorSpeed * 10f;
        joint.motor = motor;
        joint.useMotor = true;
    }

    void DrawerSlide()
    {
        if (!MayMove(DynamicObject.LockedHintDrawer, DynamicObject.JammedHintDrawer)) return;
        var d = @dynamic!;
        if (d.interactType != DynamicObject.i_type.Mouse) return;
        mouseY = mouse_y * moveDrawerSpeed;
        if (d.reverseMove) mouseY = -mouseY;
        var t = d.transform;
        var p = t.localPosition;
        // Clamp first, then move: the last step may pass a limit until the next held frame.
        if (d.moveX)
        {
            p.X = Math.Clamp(p.X, d.MinMove, d.MaxMove);
            t.localPosition = p;
            t.Translate(new Vector3(mouseY * Time.deltaTime, 0f, 0f), Space.Self);
        }
        else
        {
            p.Z = Math.Clamp(p.Z, d.MinMove, d.MaxMove);
            t.localPosition = p;
            t.Translate(new Vector3(0f, 0f, mouseY * Time.deltaTime), Space.Self);
        }
    }

    void LeverPull()
    {
        var d = @dynamic!;
        if (d.interactType != DynamicObject.i_type.Mouse) return;
        joint = d.GetComponent<HingeJoint>();
        if (joint == null) return;
        motor = joint.motor;
        motor.targetVelocity = mouselever_y;
        motor.force = moveLeverSpeed * 10f;
        joint.motor = motor;
        joint.useMotor = true;
    }

    void ValveTurn()
    {
        var d = @dynamic!;
        if (d.rotateValue >= 1f) return;
        d.transform.Rotate(new Vector3(0f, 0f, -d.valveRotateSpeed), Space.Self);
        if (gameManager != null && gameManager.ValveSlider != null) d.rotateValue = gameManager.ValveSlider.value;
    }
}
