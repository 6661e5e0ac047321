using System.Collections;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// On the player's camera object: the grab key lifts a loose object tagged "Grab" or "OnlyGrab"
/// to a point in front of the camera, where it floats on a velocity spring. While carried it can
/// be turned (fire key and the look drag), pulled nearer or pushed away (scroll), dropped (grab
/// again) or thrown; pulled more than <see cref="maxDistanceGrab"/> away it drops by itself.
/// </summary>
public sealed class DragRigidbody : MonoBehaviour
{
    public LayerMask CullLayers = LayerMask.DefaultRaycastLayers;
    public string GrabLayer = "Interact";
    public string GrabTag = "Grab";
    public string OnlyGrabTag = "OnlyGrab";
    public float PickupRange = 3f;
    public float ThrowStrength = 50f;
    public float DragSpeed = 10f;
    public float minDistance = 1.5f;
    public float maxDistance = 3f;
    public float maxDistanceGrab = 4f;
    public float spamWaitTime = 0.5f;
    public float rotateSpeed = 10f;
    public float rotationDeadzone = 0.1f;
    public float objectZoomSpeed = 3f;
    public bool FreezeRotation = true;
    public bool enableObjectPull = true;
    public bool enableObjectRotation = true;
    public bool enableObjectZooming = true;

    [NonSerialized] public GameObject? objectRaycast;
    [NonSerialized] public GameObject? objectHeld;
    [NonSerialized] public float distance;
    [NonSerialized] public bool GrabObject;
    [NonSerialized] public bool isObjectHeld;
    [NonSerialized] public bool tryPickupObject;
    [NonSerialized] public bool isPressed;
    [NonSerialized] public bool throwPressed;
    [NonSerialized] public bool antiSpam;

    Camera? playerCam;
    ScriptManager? scriptManager;
    Umbrix_GameManager? gameManager;
    InputManager? inputManager;
    InteractManager? interact;
    DelayEffect? delay;
    Rigidbody? heldBody;
    Collider? heldCollider;
    bool lookTaken;

    readonly BindingConsumer bindings = new();
    readonly BoundKey grabButton = new("Pickup", KeyCode.Q);
    readonly BoundKey throwButton = new("Throw", KeyCode.G);
    readonly BoundKey rotateButton = new("Fire", KeyCode.Mouse0);

    public KeyCode GrabButton => grabButton.Key;
    public KeyCode ThrowButton => throwButton.Key;
    public KeyCode rotateObject => rotateButton.Key;

    /// <summary>True while an object is carried.</summary>
    public bool CheckHold() => isObjectHeld;

    protected override void Awake()
    {
        scriptManager = GetComponent<ScriptManager>();
        interact = GetComponent<InteractManager>();
        delay = GetComponentInChildren<DelayEffect>(true);
    }

    protected override void Start() => FindPartners();

    void FindPartners()
    {
        playerCam ??= Camera.main;
        if (scriptManager == null) return;
        gameManager ??= scriptManager.GameManager;
        inputManager ??= scriptManager.inputManager;
    }

    IGameHud Hud => GameHud.Resolve(gameManager);

    bool InteractionLocked => interact != null && interact.inUse;

    protected override void Update()
    {
        if (playerCam == null || gameManager == null) FindPartners();

        // 1. the HUD and the interaction ray leave the player alone while something is carried
        if (gameManager != null) gameManager.isHeld = isObjectHeld;
        if (interact != null) interact.isHeld = isObjectHeld;

        // 2. keys
        if (bindings.ShouldRead(inputManager))
        {
            grabButton.Read(inputManager!);
            throwButton.Read(inputManager!);
            rotateButton.Read(inputManager!);
        }

        // 3.
        if (gameManager != null && gameManager.isPaused) return;

        // 4. one flip of the carry wish per press; nothing is picked up while a menu or the
        // inventory holds the interaction lock
        if (objectRaycast != null && !antiSpam && (isObjectHeld || !InteractionLocked))
        {
            if (grabButton.Pressed)
            {
                if (!isPressed) { isPressed = true; GrabObject = !GrabObject; }
                else isPressed = false;
            }
            else isPressed = false;
        }

        // 5.
        if (!GrabObject && isObjectHeld) DropObject();
        else if (GrabObject && !isObjectHeld) { tryPickupObject = true; PickupObject(); }
        else if (GrabObject && isObjectHeld) HoldObject();

        // 6. throw; the player's functions come back on the frame after
        if (throwButton.Pressed && isObjectHeld)
        {
            isObjectHeld = false;
            throwPressed = true;
            ThrowObject();
        }
        else if (throwPressed)
        {
            Debug.Log("Throw");
            SetPlayerFunctions(true);
            throwPressed = false;
        }

        // 7. look input, per frame
        var pad = PadLook.DragAxes;
        float axisX = Input.GetAxis("Mouse X") + pad.X, axisY = Input.GetAxis("Mouse Y") + pad.Y;
        float rotateX = MathF.Abs(axisX) > rotationDeadzone ? -(axisX * rotateSpeed) : 0f;
        float rotateY = MathF.Abs(axisY) > rotationDeadzone ? axisY * rotateSpeed : 0f;

        // 8. the target
        if (playerCam == null) return;
        var ray = playerCam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (!Physics.Raycast(ray, out RaycastHit hit, PickupRange, CullLayers, QueryTriggerInteraction.UseGlobal))
        {
            if (!tryPickupObject) objectRaycast = null;
            return;
        }
        var go = hit.collider.gameObject;
        if (go.layer == LayerMask.NameToLayer(GrabLayer) && (go.CompareTag(GrabTag) || go.CompareTag(OnlyGrabTag))) objectRaycast = go;
        // Aiming at anything else (an item to examine on the same layer, too) forgets the last
        // crate, or the pick-up key would lift a crate the player no longer looks at.
        else if (!tryPickupObject) objectRaycast = null;

        // 9. turning takes the look drag away from the camera
        if (isObjectHeld && heldBody != null)
        {
            bool turning = rotateButton.Held && enableObjectRotation;
            if (turning)
            {
                heldBody.freezeRotation = true;
                var camT = playerCam.transform;
                objectHeld!.transform.Rotate(camT.up, rotateX, Space.World);
                objectHeld.transform.Rotate(camT.right, rotateY, Space.World);
            }
            TakeLook(turning);
        }

        // 10. zoom
        if (isObjectHeld && enableObjectZooming)
            distance = Mathf.Clamp(distance, minDistance, maxDistance) + Input.GetAxis("Mouse ScrollWheel") * objectZoomSpeed;
    }

    // Look is switched only when turning starts or ends, so a menu's own switch is not undone.
    void TakeLook(bool take)
    {
        if (take == lookTaken) return;
        lookTaken = take;
        if (gameManager != null) gameManager.LockStates(take, false, false, false, 0);
    }

    void PickupObject()
    {
        StartCoroutine(AntiSpam());
        objectHeld = objectRaycast;
        var rb = objectHeld != null ? objectHeld.GetComponent<Rigidbody>() : null;
        if (rb == null)
        {
            // Nothing to carry: forget the wish, or the next press would only undo it.
            GrabObject = false;
            tryPickupObject = false;
            objectHeld = null;
            return;
        }
        heldBody = rb;
        heldCollider = objectHeld!.GetComponent<Collider>();

        if (enableObjectPull)
        {
            var custom = objectHeld.GetComponent<DragDistance>();
            if (custom != null) distance = custom.dragDistance;
            else
            {
                distance = Vector3.Distance(transform.position, objectHeld.transform.position);
                if (distance > maxDistance - 1f) distance = minDistance + 0.25f;
            }
        }
        rb.useGravity = false;
        rb.freezeRotation = FreezeRotation;

        if (delay != null) delay.isEnabled = false;
        if (gameManager != null)
        {
            gameManager.isOverlapping = true;
            gameManager.ShowGrabSprites();
        }
        Hud.HideSprites(spriteType.Examine);
        // The use prompt would promise what a press cannot do while the hands are full.
        Hud.HideSprites(spriteType.Interact);
        if (interact != null) interact.CrosshairVisible(false);
        SetPlayerFunctions(false);
        if (scriptManager != null) scriptManager.SetScriptEnabledGlobal = false;

        IgnorePlayer(true);
        isObjectHeld = true;
    }

    void HoldObject()
    {
        if (heldBody == null || objectHeld == null || playerCam == null) { DropObject(); return; }
        var camT = playerCam.transform;
        var ray = playerCam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Vector3 holdPoint = camT.position + ray.direction * distance;
        heldBody.velocity = (holdPoint - heldBody.position) * DragSpeed;
        if (Vector3.Distance(objectHeld.transform.position, camT.position) > maxDistanceGrab) DropObject();
    }

    void DropObject()
    {
        if (gameManager != null) gameManager.isOverlapping = false;
        Hud.HideSprites(spriteType.Grab);
        if (interact != null) interact.CrosshairVisible(true);
        if (heldBody != null)
        {
            heldBody.useGravity = true;
            heldBody.freezeRotation = false;
        }
        IgnorePlayer(false);
        if (scriptManager != null) scriptManager.SetScriptEnabledGlobal = true;
        if (delay != null) delay.isEnabled = true;
        SetPlayerFunctions(true);
        TakeLook(false);
        objectRaycast = null;
        objectHeld = null;
        heldBody = null;
        heldCollider = null;
        GrabObject = false;
        isObjectHeld = false;
        tryPickupObject = false;
        isPressed = false;
    }

    void ThrowObject()
    {
        Hud.HideSprites(spriteType.Grab);
        if (gameManager != null) gameManager.isOverlapping = false;
        if (interact != null) interact.CrosshairVisible(true);
        if (heldBody != null)
        {
            heldBody.useGravity = true;
            if (playerCam != null) heldBody.AddForce(playerCam.transform.forward * ThrowStrength * 10f, ForceMode.Force);
            heldBody.freezeRotation = false;
        }
        IgnorePlayer(false);
        if (scriptManager != null) scriptManager.SetScriptEnabledGlobal = true;
        if (delay != null) delay.isEnabled = true;
        TakeLook(false);
        objectHeld = null;
        objectRaycast = null;
        heldBody = null;
        heldCollider = null;
        GrabObject = false;
        tryPickupObject = false;
        isPressed = false;
    }

    void IgnorePlayer(bool ignore)
    {
        var cam = playerCam != null ? playerCam : Camera.main;
        var player = cam != null ? cam.transform.root.GetComponent<Collider>() : null;
        if (player != null && heldCollider != null) Physics.IgnoreCollision(heldCollider, player, ignore);
    }

    void SetPlayerFunctions(bool on)
    {
        if (scriptManager != null && scriptManager.pFunctions != null) scriptManager.pFunctions.enabled = on;
    }

    IEnumerator AntiSpam()
    {
        antiSpam = true;
        yield return new WaitForSeconds(spamWaitTime);
        antiSpam = false;
    }
}
