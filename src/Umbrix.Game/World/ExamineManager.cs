/*
 * Runs the examine view as a small state machine in Update: keys set the wanted state isExaminig,
 * and its difference from isObjectHeld selects firstGrab, holdObject or dropObject. Only then is
 * the centre ray cast for the next target, and after that the held object is turned and its name
 * or text shown. firstGrab saves the pose and trigger state and switches layers, camera masks and
 * player control; dropObject must undo those switches, so a change to one usually needs its
 * counterpart in the other.
 */
using System.Collections;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// On the player's camera object: the grab key lifts an examinable object (tag "Examine") or a
/// paper (tag "Paper") in front of the camera on its own layer, the fire key and the look drag
/// turn it, the examine key shows its name (or, for a paper, its text on the paper panel), and
/// the grab key puts it back exactly where it was. Walking, looking and interacting are locked
/// meanwhile.
/// </summary>
public sealed class ExamineManager : MonoBehaviour
{
    public LayerMask CullLayers = LayerMask.DefaultRaycastLayers;
    public string InteractLayer = "Interact";
    public string TagExamine = "Examine";
    public string TagExaminePaper = "Paper";
    public float PickupRange = 3f;
    public float rotationDeadzone = 0.1f;
    public float rotateSpeed = 10f;
    public float spamWaitTime = 0.5f;
    public LayerMask ExamineMainCamMask = -1;
    public LayerMask ExamineArmsCamMask;

    [NonSerialized] public GameObject? objectRaycast;
    [NonSerialized] public ExamineItem? examinedItem;
    [NonSerialized] public GameObject? objectHeld;
    [NonSerialized] public Vector3 objectPosition;
    [NonSerialized] public Quaternion objectRotation;
    [NonSerialized] public float distance;
    [NonSerialized] public string? examineName;
    [NonSerialized] public bool isPaper;
    /// <summary>
    /// Set once a lifted paper has been turned to the player, so that holdObject does not overwrite
    /// the player's own turning on later frames; dropObject clears it.
    /// </summary>
    [NonSerialized] public bool rotSet;
    [NonSerialized] public Ray playerAim;
    /// <summary>
    /// isExaminig is what the player asked for and isObjectHeld what has been carried out.
    /// tryExamine keeps the target alive while the ray misses it, and isPressed and isPressedRead
    /// are the latches of the two toggles.
    /// </summary>
    [NonSerialized] public bool isExaminig, isObjectHeld, tryExamine, isPressed, isPressedRead, isReaded, antiSpam, otherHeld;

    ScriptManager? scriptManager;
    InputManager? inputManager;
    Umbrix_GameManager? gameManager;
    InteractManager? interact;
    PlayerFunctions? pFunctions;
    DragRigidbody? carry;
    DelayEffect? delay;
    Camera? mainCam, armsCam;
    /// <summary>
    /// Culling masks as they were when each camera was found; dropObject restores them, so they
    /// must be read before a lift replaces them.
    /// </summary>
    int DefaultMainCamMask = -1, DefaultArmsCamMask = -1;
    GameObject? paperPanel;
    Text? paperText;
    ExamineItem? heldItem;
    bool heldWasTrigger;

    readonly BindingConsumer bindings = new();
    readonly BoundKey grabBinding = new("Pickup", KeyCode.Q);
    readonly BoundKey rotateBinding = new("Fire", KeyCode.Mouse0);
    readonly BoundKey examineBinding = new("Examine", KeyCode.X);

    public KeyCode grabKey => grabBinding.Key;
    public KeyCode rotateKey => rotateBinding.Key;
    public KeyCode examineKey => examineBinding.Key;

    protected override void Awake()
    {
        scriptManager = GetComponent<ScriptManager>();
        interact = GetComponent<InteractManager>();
        pFunctions = GetComponent<PlayerFunctions>();
        carry = GetComponent<DragRigidbody>();
        delay = GetComponentInChildren<DelayEffect>(true);
        if (scriptManager == null || interact == null || pFunctions == null)
            Debug.LogError("Missing one or more scripts in " + name);
        mainCam = Camera.main;
        if (mainCam != null) DefaultMainCamMask = mainCam.cullingMask;
        FindPartners();
    }

    protected override void Start() => FindPartners();

    /// <summary>
    /// Called from Awake and Start, and from Update while the game manager or main camera is
    /// missing, because the references may not be filled in yet on an earlier call. What has been
    /// found is kept, so the arms camera's mask is not read again during a lift, when it would be
    /// the examine mask.
    /// </summary>
    void FindPartners()
    {
        if (scriptManager == null) return;
        inputManager ??= scriptManager.inputManager;
        gameManager ??= scriptManager.GameManager;
        if (armsCam == null && scriptManager.ArmsCameraBlur != null)
        {
            armsCam = scriptManager.ArmsCameraBlur.GetComponent<Camera>();
            if (armsCam != null) DefaultArmsCamMask = armsCam.cullingMask;
        }
        if (gameManager != null)
        {
            paperPanel ??= gameManager.PaperTextUI;
            paperText ??= gameManager.PaperReadText;
        }
    }

    IGameHud Hud => GameHud.Resolve(gameManager);

    /// <summary>
    /// Without an InteractManager nothing counts as locked.
    /// </summary>
    bool InteractionLocked => interact != null && interact.inUse;

    protected override void Update()
    {
        if (gameManager == null || mainCam == null)
        {
            FindPartners();
            if (mainCam == null && (mainCam = Camera.main) != null) DefaultMainCamMask = mainCam.cullingMask;
        }

        // 1. keys, and whether a loose object is carried
        if (bindings.ShouldRead(inputManager))
        {
            grabBinding.Read(inputManager!);
            rotateBinding.Read(inputManager!);
            examineBinding.Read(inputManager!);
        }
        otherHeld = carry != null && carry.isObjectHeld;

        // 2.
        if (gameManager != null && gameManager.isPaused) return;

        // 3. each press flips the examine state once; nothing is lifted while a menu or the
        // inventory holds the interaction lock (the examine view holds it itself while lifted)
        if (objectRaycast != null && examinedItem != null && !antiSpam && (isExaminig || !InteractionLocked))
        {
            if (grabBinding.Pressed)
            {
                // A latch: the press that flips the state sets it, and a further pressed frame
                // clears it without flipping. During the spam wait this block is skipped, so the
                // latch keeps its value until the wait ends.
                if (isPressed) isPressed = false;
                else if (!otherHeld)
                {
                    isPressed = true;
                    isExaminig = !isExaminig;
                }
            }
            else isPressed = false;
        }

        // 4.
        if (isExaminig)
        {
            // The frame that lifts does not yet move the object; holdObject begins on the next
            // one, using the aim ray that step 5 left behind the frame before.
            if (isObjectHeld) holdObject();
            else firstGrab();
        }
        else if (isObjectHeld) dropObject();

        // 5. the target
        if (mainCam == null) return;
        playerAim = mainCam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        bool counted = false;
        if (Physics.Raycast(playerAim, out RaycastHit hit, PickupRange, CullLayers))
        {
            var go = hit.collider.gameObject;
            // Layer and tag must both match. A lifted object has been moved to the "Examine"
            // layer, so with the default InteractLayer it no longer counts as a target itself.
            if (go.layer == LayerMask.NameToLayer(InteractLayer) && (go.CompareTag(TagExamine) || go.CompareTag(TagExaminePaper)))
            {
                counted = true;
                objectRaycast = go;
                var item = go.GetComponent<ExamineItem>();
                if (item != null) examinedItem = item;
            }
        }
        // While something is lifted the target must survive a miss, since step 3 ignores the grab
        // key when objectRaycast or examinedItem is null and the object could not be put back.
        if (!counted && !tryExamine)
        {
            objectRaycast = null;
            examinedItem = null;
        }

        // 6. look drag, per frame
        var pad = PadLook.DragAxes;
        float axisX = Input.GetAxis("Mouse X") + pad.X, axisY = Input.GetAxis("Mouse Y") + pad.Y;
        // An axis value of 0.05 lies inside the default dead zone and gives no turn; 0.5 at speed
        // 10 gives -5 degrees. The value is applied per frame without scaling by frame time.
        float turnX = MathF.Abs(axisX) > rotationDeadzone ? -(axisX * rotateSpeed) : 0f;
        float turnY = MathF.Abs(axisY) > rotationDeadzone ? axisY * rotateSpeed : 0f;

        // 7. turning, the name and the paper's text
        if (!isObjectHeld || objectHeld == null) return;
        if (rotateBinding.Held)
        {
            var camT = mainCam.transform;
            // Turning about the camera's axes in world space makes the object follow the drag on
            // screen, whatever way it already faces.
            objectHeld.transform.Rotate(camT.up, turnX, Space.World);
            objectHeld.transform.Rotate(camT.right, turnY, Space.World);
        }
        if (examineBinding.Held && !isPaper && !string.IsNullOrEmpty(examineName)) Hud.ShowHint(examineName);
        if (isPaper)
        {
            if (examineBinding.Pressed)
            {
                if (isPressedRead) isPressedRead = false;
                else { isPressedRead = true; isReaded = !isReaded; }
            }
            else isPressedRead = false;

            if (isReaded)
            {
                if (paperText != null && heldItem != null) paperText.text = heldItem.PaperReadTexts;
                if (paperPanel) paperPanel.SetActive(true);
            }
            else if (paperPanel) paperPanel.SetActive(false);
        }
    }

    /// <summary>Lifts the target in front of the camera.</summary>
    public void firstGrab()
    {
        var target = objectRaycast;
        if (target == null || !(target.CompareTag(TagExamine) || target.CompareTag(TagExaminePaper)))
        {
            // Nothing to lift any more (it went away between the press and now).
            isExaminig = false;
            return;
        }
        // Set before the Rigidbody check, so the give-up path below has to clear it again, or the
        // target would stay fixed after the player looks away.
        tryExamine = true;
        StartCoroutine(AntiSpam());
        objectHeld = target;
        isPaper = target.CompareTag(TagExaminePaper);

        var rb = target.GetComponent<Rigidbody>();
        if (rb == null)
        {
            Debug.LogError(target.name + " need Rigidbody Component to pickup");
            // Give up this press; trying again every frame would only repeat the error.
            isExaminig = false;
            tryExamine = false;
            objectHeld = null;
            return;
        }

        heldItem = target.GetComponent<ExamineItem>();
        if (heldItem != null)
        {
            examinedItem = heldItem;
            distance = heldItem.examineDistance;
            examineName = heldItem.examineObjectName;
            if (heldItem.examineSound != null) AudioSource.PlayClipAtPoint(heldItem.examineSound, target.transform.position, 0.75f);
        }

        // The pose must be saved before holdObject first sets a velocity, as dropObject returns
        // the object to exactly these values.
        objectPosition = target.transform.position;
        objectRotation = target.transform.rotation;
        var col = target.GetComponent<Collider>();
        // Read before the next line forces the trigger on; dropObject needs the earlier value for
        // papers.
        heldWasTrigger = col != null && col.isTrigger;
        if (col != null) col.isTrigger = true;

        var icons = FloatingIcons;
        // Every icon goes while anything is examined, listed or not (an unlisted item used to
        // leave the others drawn sharp over the blurred view).
        if (icons != null) icons.SetItemVisible(target, false);

        SetLayer(target, "Examine");
        if (mainCam != null) mainCam.cullingMask = ExamineMainCamMask;
        if (armsCam != null) armsCam.cullingMask = ExamineArmsCamMask;

        if (delay != null) delay.isEnabled = false;
        if (pFunctions != null) pFunctions.enabled = false;
        if (gameManager != null)
        {
            gameManager.isOverlapping = true;
            gameManager.ShowExamineSprites(grabBinding.Label, examineBinding.Label);
        }
        Hud.HideSprites(spriteType.Interact);
        if (scriptManager != null) scriptManager.SetScriptEnabledGlobal = false;

        var player = PlayerCollider();
        if (player != null && col != null) Physics.IgnoreCollision(col, player);
        // Set last, when all the switches are made; from here on Update calls holdObject instead
        // of this method.
        isObjectHeld = true;
    }

    /// <summary>Keeps the lifted object at the hold point; a paper turns to face the player once.</summary>
    public void holdObject()
    {
        // If the object or camera disappears while held, dropObject still runs, so that masks,
        // locks and player control are restored even without a target.
        if (objectHeld == null || mainCam == null) { dropObject(); return; }
        Vector3 holdPoint = mainCam.transform.position + playerAim.direction * distance;
        if (interact != null) interact.CrosshairVisible(false);
        if (gameManager != null) gameManager.LockStates(true, true, true, false, 1);

        var rb = objectHeld.GetComponent<Rigidbody>();
        if (rb != null)
        {
            // A paper put back earlier is kinematic and would ignore the velocity set below.
            rb.isKinematic = false;
            rb.useGravity = false;
            // Speed is proportional to the remaining distance: 0.5 units away gives 5 units a
            // second, slowing to rest at the hold point. It is set anew each frame, so the object
            // follows the camera.
            rb.velocity = (holdPoint - objectHeld.transform.position) * 10f;
        }
        if (isPaper && !rotSet)
        {
            Vector3 toHold = holdPoint - objectHeld.transform.position;
            // Closer than 0.0001 units (1e-8 squared) the direction is too short to look along, so
            // the present rotation serves as the base.
            var look = toHold.LengthSquared() > 1e-8f ? Quaternion.LookRotation(toHold) : objectHeld.transform.rotation;
            var extra = heldItem != null ? heldItem.paperRotation : Vector3.Zero;
            objectHeld.transform.rotation = look * Quaternion.Euler(extra.X, extra.Y, extra.Z);
            rotSet = true;
        }
    }

    /// <summary>Puts the object back exactly where it was lifted from and gives the player control back.</summary>
    public void dropObject()
    {
        // A local copy, because the fields are cleared before the method ends. It may be null, and
        // then only the player's side is restored.
        var target = objectHeld;
        var icons = FloatingIcons;
        if (target != null && icons != null) icons.SetItemVisible(target, true);

        distance = 0f;
        // This literal should agree with InteractLayer, or the ray in Update will not accept the
        // object again.
        if (target != null) SetLayer(target, "Interact");
        if (mainCam != null) mainCam.cullingMask = DefaultMainCamMask;
        if (armsCam != null) armsCam.cullingMask = DefaultArmsCamMask;
        if (pFunctions != null) pFunctions.enabled = true;
        if (gameManager != null) gameManager.isOverlapping = false;
        Hud.HideSprites(spriteType.Examine);

        examineName = null;
        examinedItem = null;
        isObjectHeld = false;
        isExaminig = false;
        rotSet = false;
        isReaded = false;
        if (paperPanel) paperPanel.SetActive(false);

        if (interact != null) interact.CrosshairVisible(true);
        if (gameManager != null) gameManager.LockStates(false, true, true, false, 1);

        if (target != null)
        {
            target.transform.SetPositionAndRotation(objectPosition, objectRotation);
            var rb = target.GetComponent<Rigidbody>();
            var col = target.GetComponent<Collider>();
            if (rb != null)
            {
                // Nothing of the glide to the hold point may carry it off again.
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
            }
            // Papers end kinematic, so they stay where they were, on a wall for instance; other
            // objects end solid and under gravity, whatever they had before the lift.
            if (isPaper)
            {
                if (rb != null) { rb.isKinematic = true; rb.useGravity = false; }
                // A paper that was solid stays solid: the interaction ray does not see triggers,
                // so a trigger paper could never be aimed at (or read) again.
                if (col != null) col.isTrigger = heldWasTrigger;
            }
            else
            {
                if (col != null) col.isTrigger = false;
                if (rb != null) { rb.isKinematic = false; rb.useGravity = true; }
            }
        }

        tryExamine = false;
        objectRaycast = null;
        objectHeld = null;
        heldItem = null;
        // Cleared only now, because the branch above still needs it.
        isPaper = false;
        if (delay != null) delay.isEnabled = true;
        if (scriptManager != null) scriptManager.SetScriptEnabledGlobal = true;
        // Holds off the grab key for spamWaitTime, so the object cannot be lifted again at once.
        StartCoroutine(AntiSpam());
    }

    UIFloatingItem? FloatingIcons => gameManager != null ? gameManager.GetComponent<UIFloatingItem>() : null;

    Collider? PlayerCollider()
    {
        var cam = mainCam != null ? mainCam : Camera.main;
        // The collider is looked for on the root of the camera's hierarchy only, not on the
        // objects between.
        return cam != null ? cam.transform.root.GetComponent<Collider>() : null;
    }

    static void SetLayer(GameObject go, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        // NameToLayer gives -1 for an undefined layer; the object then keeps the layer it has.
        if (layer < 0) return;
        go.layer = layer;
        var t = go.transform;
        // Covers direct children that carry a mesh component; deeper descendants and other
        // children keep their layers.
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.GetComponent<MeshFilter>() != null || child.GetComponent<MeshRenderer>() != null) child.layer = layer;
        }
    }

    /// <summary>
    /// Closes the grab toggle for spamWaitTime seconds after a lift or a drop. Runs are not
    /// counted: if two overlap, the first to finish opens the toggle again.
    /// </summary>
    IEnumerator AntiSpam()
    {
        antiSpam = true;
        yield return new WaitForSeconds(spamWaitTime);
        antiSpam = false;
    }
}
