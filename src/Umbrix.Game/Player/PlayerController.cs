using System.Collections;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Moves the first-person player: posture, ground speed, ground contact and steep slopes, jumps,
/// ladders, falls and their damage, gravity, and the body and camera walk/run clips. Sits on the
/// root object tagged "Player" beside the character capsule, the health and the footsteps.
/// Frame order: bindings → key axes → ladder, or ground / air → clips → posture → gravity and move.
/// </summary>
public class PlayerController : MonoBehaviour, IMovementController
{
    public CharacterController? controller;
    public ScriptManager? scriptManager;

    public int crouchSpeed = 4;
    public int walkSpeed = 6;
    public int runSpeed = 10;
    public float jumpSpeed = 8f;
    public float climbSpeed = 3f;
    public float climbRate = 0.5f;
    public float startWalkSpeed = 2f;
    public float stopWalkSpeed = 2.2f;
    public int transitionSpeed = 3;
    public float baseGravity = 24f;
    public float fallDamageMultiplier = 5f;
    public float normalFDTreshold = 8f;
    public float crouchFDTreshold = 4f;
    public float slideLimit = 45f;
    public bool airControl;
    public float rayDistance;

    public Animation? walkRunAnim;
    public Animation? cameraAnimations;
    public Transform? playerWeapGO;
    public Transform? cameraGO;
    public Transform? fallEffect;
    public Transform? fallEffectWeap;
    public AudioSource? aSource;
    public bool canRun = true;

    // The player's comfort choices from the options (see PlayerComfort); each default plays as before.
    /// <summary>The camera bobs while running; off, it stays level.</summary>
    public bool headBob = true;
    /// <summary>A landing jolts the view; off, it does not.</summary>
    public bool landingKick = true;
    /// <summary>The crouch key switches the posture; off, the player crouches while it is held.</summary>
    public bool crouchToggle = true;
    /// <summary>The run key runs while held; on, a press starts running and the next press (or letting go of forward) stops it.</summary>
    public bool runToggle;

    // Run-time state other components read (the game manager also writes controllable, a designer may set state 2).
    public int state;   // a level may start the player in the low posture (2)
    [NonSerialized] public bool onLadder;
    [NonSerialized] public bool run;
    [NonSerialized] public bool grounded;
    bool controllableFlag = true;
    [NonSerialized] public float speed;
    [NonSerialized] public float velMagnitude;

    const float normalHeight = 0.9f;
    const float crouchHeight = 0.2f;
    const float standingCapsuleHeight = 2f;
    const float crouchedCapsuleHeight = 1.4f;
    static readonly Vector3 standingCenter = Vector3.Zero;
    static readonly Vector3 crouchedCenter = new(0f, -0.3f, 0f);
    const float slideSpeed = 8f;
    const float antiBumpFactor = 0.75f;
    const int antiBunnyHopFactor = 1;
    const string runAnimation = "CameraRun";
    const string idleAnimation = "IdleAnimation";
    const float adjustAnimSpeed = 7f;
    const float climbDownThreshold = -0.4f;
    static readonly Vector3 climbDirection = Vector3.UnitY;
    const float standUpHeadRoom = 1.6f;
    const float headRoomProbeLength = 10f;
    const float headRoomWhenClear = 3f;

    Transform myTransform = null!;
    InputManager? inputManager;
    HealthManager? health;
    IFootstepSounds? footsteps;

    Vector3 moveDirection;
    float gravity;
    float fallThreshold;
    float fallDistance;
    bool sliding;
    bool falling;
    float highestPoint;
    Vector3 currentAirPosition;
    Vector3 previousAirPosition;
    int jumpTimer;
    float headRoom;
    RaycastHit groundHit;
    float nextClimbSound;
    bool useLadder = true;
    bool runLatched;
    KeyAxes keyAxes;

    // Every movement key follows its binding: the walking axes are made of the four direction keys
    // (not the input layer's fixed axes), crouch and zoom are their bound keys. Until the bindings
    // are read the usual keys stand in, so a level without a configuration file still plays.
    readonly BindingConsumer bindings = new();
    readonly BoundKey ForwardKey = new("Forward", KeyCode.W);
    readonly BoundKey BackwardKey = new("Backward", KeyCode.S);
    readonly BoundKey LeftKey = new("Left", KeyCode.A);
    readonly BoundKey RightKey = new("Right", KeyCode.D);
    readonly BoundKey JumpKey = new("Jump", KeyCode.Space);
    readonly BoundKey RunKey = new("Run", KeyCode.LeftShift);
    readonly BoundKey CrouchKey = new("Crouch", KeyCode.LeftControl);
    readonly BoundKey ZoomKey = new("Zoom", KeyCode.Mouse1);
    readonly BoundAxis horizontal, vertical;
    // A stick pushed this far counts as its direction key held (ladders, running forward).
    const float PadPush = 0.5f;

    public PlayerController()
    {
        horizontal = new BoundAxis("Horizontal", RightKey, LeftKey);
        vertical = new BoundAxis("Vertical", ForwardKey, BackwardKey);
    }

    /// <summary>Key-axis smoothing takes input; the game manager's lock states switch it.</summary>
    public bool controllable { get => controllableFlag; set => controllableFlag = value; }

    /// <summary>The smoothed forward/backward key axis (−1…1); drives ladder climbing.</summary>
    public float inputY => keyAxes.y;
    /// <summary>The movement vector of the last frame, in world units per second.</summary>
    internal Vector3 MoveDirection => moveDirection;

    /// <summary>The smoothed lateral key axis (−1…1).</summary>
    public float inputX => keyAxes.x;

    protected override void Awake()
    {
        PlayerAnalytics.Send("Level" + SceneManager.GetActiveScene().name);
        if (scriptManager != null)
            inputManager = scriptManager.inputManager;
        health = GetComponent<HealthManager>();
        footsteps = GetComponent<IFootstepSounds>();
    }

    protected override void Start()
    {
        myTransform = transform;
        // A player placed in the air must fall from the first frame, not float until it first lands.
        gravity = baseGravity;
        if (controller != null)
        {
            rayDistance = 1.1f + controller.height * 0.5f;
            slideLimit = controller.slopeLimit - 0.2f;
        }
        if (walkRunAnim != null)
        {
            walkRunAnim.wrapMode = WrapMode.Loop;
            walkRunAnim.Stop();
        }
        if (cameraAnimations != null)
        {
            var clip = cameraAnimations[runAnimation];
            if (clip != null) clip.speed = 0.8f;
        }
    }

    protected override void Update()
    {
        if (controller == null) return;
        float dt = Time.deltaTime;

        if (bindings.ShouldRead(inputManager)) ReadBindings();

        velMagnitude = controller.velocity.magnitude;
        var touch = InputSystem.Instance.Touch;
        // The on-screen stick and the gamepad's left stick walk alike, on top of the keys.
        var pad = Gamepad.leftStick;
        var stick = (touch.enabled ? touch.stick : Vector2.Zero) + pad;
        horizontal.Step(Time.unscaledDeltaTime, stick.X);
        vertical.Step(Time.unscaledDeltaTime, stick.Y);
        float h = horizontal.Value;
        float v = vertical.Value;

        if (controllable)
            keyAxes.Feed(ForwardKey.Held || pad.Y > PadPush, BackwardKey.Held || pad.Y < -PadPush,
                LeftKey.Held || pad.X < -PadPush, RightKey.Held || pad.X > PadPush, dt, startWalkSpeed, stopWalkSpeed);
        else
            keyAxes.Feed(false, false, false, false, dt, startWalkSpeed, stopWalkSpeed);

        if (onLadder)
        {
            LadderStep(dt);
            highestPoint = myTransform.position.Y;
            run = false;
            fallDistance = 0f;
            grounded = false;
            walkRunAnim?.CrossFade(idleAnimation);
            cameraAnimations?.CrossFade(idleAnimation);
            return;
        }

        if (grounded) GroundStep(h, v);
        else AirStep(h, v);

        PlayClips();
        PostureToggle();
        PostureShape(dt);

        moveDirection.Y -= gravity * dt;
        grounded = (controller.Move(moveDirection * dt) & CollisionFlags.Below) != 0;
    }

    protected override void LateUpdate()
    {
        previousAirPosition = currentAirPosition;
    }

    void ReadBindings()
    {
        var im = inputManager!;
        ForwardKey.Read(im);
        BackwardKey.Read(im);
        LeftKey.Read(im);
        RightKey.Read(im);
        JumpKey.Read(im);
        RunKey.Read(im);
        CrouchKey.Read(im);
        ZoomKey.Read(im);
    }

    void GroundStep(float h, float v)
    {
        gravity = baseGravity;

        if (CastGround(out var hit))
        {
            groundHit = hit;
            sliding = Vector3.Angle(hit.normal, Vector3.UnitY) > slideLimit;
        }

        bool zoomHeld = ZoomKey.Held;
        if (canRun && state == 0)
        {
            bool forward = ForwardKey.Held || Gamepad.leftStick.Y > PadPush;
            run = RunHeld(forward) && forward && !zoomHeld;
        }

        if (falling) Land();

        if (sliding)
        {
            Vector3 n = groundHit.normal;
            moveDirection = SlideDirection(n) * slideSpeed;
            return;
        }

        if (state == 1) { speed = crouchSpeed; run = false; }
        else if (state == 0) speed = run ? runSpeed : zoomHeld ? crouchSpeed : walkSpeed;

        float ix = 0f, iy = 0f;
        if (Cursor.lockState == CursorLockMode.Locked)
        {
            float f = h != 0f && v != 0f ? 0.7071f : 1f;
            ix = h * f;
            iy = v * f;
        }
        moveDirection = myTransform.TransformDirection(new Vector3(ix, -antiBumpFactor, iy)) * speed;

        if (!JumpKey.Held)
        {
            if (jumpTimer < antiBunnyHopFactor) jumpTimer++;
        }
        else if (jumpTimer >= antiBunnyHopFactor)
        {
            jumpTimer = 0;
            if (state == 0) moveDirection.Y = jumpSpeed;
            else if (state == 1 && ProbeHeadRoom() > standUpHeadRoom) state = 0;
        }
    }

    /// <summary>The run key as held, or as switched on and off when running is a toggle (stopping also ends it).</summary>
    bool RunHeld(bool forward)
    {
        if (!runToggle) return RunKey.Held;
        if (RunKey.Pressed) runLatched = !runLatched;
        if (!forward || state != 0) runLatched = false;
        return runLatched;
    }

    void Land()
    {
        fallThreshold = state == 2 ? crouchFDTreshold : normalFDTreshold;
        falling = false;
        fallDistance = highestPoint - currentAirPosition.Y;
        switch (FallLanding.Classify(fallDistance, fallThreshold))
        {
            case LandingKind.Hard:
                health?.ApplyDamage(fallDamageMultiplier * fallDistance);
                if (state == 0 || state == 1) StartLandingSound();
                if (landingKick) StartCoroutine(CameraKick(new Vector3(12f, Umbrix.Engine.Random.Range(-2f, 2f), 0f), 0.1f));
                break;
            case LandingKind.Soft:
                if (state == 0 || state == 1) StartLandingSound();
                if (landingKick) StartCoroutine(CameraKick(new Vector3(7f, Umbrix.Engine.Random.Range(-1f, 1f), 0f), 0.15f));
                break;
        }
    }

    void StartLandingSound()
    {
        if (footsteps is MonoBehaviour fs && fs) StartCoroutine(footsteps.JumpLand());
    }

    void AirStep(float h, float v)
    {
        currentAirPosition = myTransform.position;
        if (previousAirPosition.Y < currentAirPosition.Y || !falling)
        {
            falling = true;
            highestPoint = currentAirPosition.Y;
        }
        if (airControl)
        {
            moveDirection.X = h * speed;
            moveDirection.Z = v * speed;
            moveDirection = myTransform.TransformDirection(moveDirection);
        }
    }

    void PlayClips()
    {
        if (grounded)
        {
            if (walkRunAnim != null)
            {
                if (velMagnitude > crouchSpeed && !run)
                {
                    var walk = walkRunAnim["Walk"];
                    if (walk != null) walk.speed = velMagnitude / adjustAnimSpeed;
                    walkRunAnim.CrossFade("Walk");
                }
                else walkRunAnim.CrossFade(idleAnimation);
            }
            if (run && velMagnitude > walkSpeed)
            {
                walkRunAnim?.CrossFade("Run");
                cameraAnimations?.CrossFade(headBob ? runAnimation : idleAnimation);
            }
            else cameraAnimations?.CrossFade(idleAnimation);
        }
        else
        {
            walkRunAnim?.CrossFade(idleAnimation);
            cameraAnimations?.CrossFade(idleAnimation);
            run = false;
        }
    }

    void PostureToggle()
    {
        if (!crouchToggle)
        {
            // Held: down while the key is held, up again once it is let go and there is room.
            if (CrouchKey.Held) { if (state == 0) state = 1; }
            else if (state == 1 && ProbeHeadRoom() > standUpHeadRoom) state = 0;
            return;
        }
        if (!CrouchKey.Pressed) return;
        float room = ProbeHeadRoom();
        if (state == 1) { if (room > standUpHeadRoom) state = 0; }
        else if (state == 0) state = 1;
    }

    void PostureShape(float dt)
    {
        var c = controller!;
        if (state == 0)
        {
            c.height = standingCapsuleHeight;
            c.center = standingCenter;
            if (cameraGO != null)
            {
                var p = cameraGO.localPosition;
                if (p.Y > normalHeight) p.Y = normalHeight;
                else if (p.Y < normalHeight) p.Y += dt * transitionSpeed;
                cameraGO.localPosition = p;
            }
        }
        else if (state == 1)
        {
            c.height = crouchedCapsuleHeight;
            c.center = crouchedCenter;
            if (cameraGO != null)
            {
                var p = cameraGO.localPosition;
                if (p.Y != crouchHeight)
                {
                    if (p.Y > crouchHeight) p.Y -= dt * transitionSpeed;
                    if (p.Y < crouchHeight) p.Y += dt * transitionSpeed;
                    cameraGO.localPosition = p;
                }
            }
        }
    }

    /// <summary>Free space above the capsule's base, up to 10 units; 3 when nothing is above.</summary>
    float ProbeHeadRoom()
    {
        var c = controller!;
        Vector3 origin = myTransform.position + c.center - new Vector3(0f, c.height * 0.5f, 0f);
        headRoom = CastUp(origin, c.radius, out var hit) ? hit.distance : headRoomWhenClear;
        return headRoom;
    }

    void LadderStep(float dt)
    {
        var cam = Camera.main;
        Vector3 f = cam != null ? cam.transform.forward : myTransform.forward;
        Vector3 vertical = Vector3.Normalize(climbDirection) * keyAxes.y * (f.Y > climbDownThreshold ? 1f : -1f);
        Vector3 lateral = myTransform.TransformDirection(new Vector3(keyAxes.x, 0f, keyAxes.y));
        controller!.Move((vertical + lateral) * climbSpeed * dt);

        if (keyAxes.y == 1f && (aSource == null || !aSource.isPlaying) && Time.time >= nextClimbSound)
        {
            if (footsteps is MonoBehaviour fs && fs) footsteps.PlayLadderSound();
            nextClimbSound = Time.time + climbRate;
        }

        if (JumpKey.Held)
        {
            onLadder = false;
            useLadder = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Ladder") || !useLadder) return;
        SetHeldItemLadder(true);
        onLadder = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Ladder")) return;
        SetHeldItemLadder(false);
        useLadder = true;
        onLadder = false;
    }

    void SetHeldItemLadder(bool on)
    {
        var switcher = scriptManager != null ? scriptManager.itemSwitcher : null;
        if (switcher != null) switcher.SendMessage("Ladder", on);
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (controller == null || controller.collisionFlags == CollisionFlags.Below) return;
        var body = hit.collider.attachedRigidbody;
        if (body == null || body.isKinematic) return;
        // The capsule's own velocity is what it actually moved, which is nothing while the body
        // blocks it; push with the velocity it is walking at instead, or a box would never move.
        Vector3 walking = new(moveDirection.X, 0f, moveDirection.Z);
        body.AddForceAtPosition(walking * 0.1f, hit.point, ForceMode.Impulse);
    }

    /// <summary>Tilts both kick pivots by <paramref name="offset"/> over <paramref name="duration"/>; the stabilisers bring them back.</summary>
    IEnumerator CameraKick(Vector3 offset, float duration)
    {
        if (fallEffect == null || fallEffectWeap == null) yield break;
        Quaternion s = fallEffect.localRotation;
        Quaternion sw = fallEffectWeap.localRotation;
        Quaternion e = s * Quaternion.Euler(offset);
        float t = 0f, rate = 1f / duration;
        while (t < 1f)
        {
            t += Time.deltaTime * rate;
            fallEffect.localRotation = Quaternion.Slerp(s, e, Mathf.Clamp01(t));
            fallEffectWeap.localRotation = Quaternion.Slerp(sw, e, Mathf.Clamp01(t));
            yield return null;
        }
    }

    /// <summary>(n.x, −n.y, n.z) made perpendicular to the ground normal n: straight down the slope.</summary>
    internal static Vector3 SlideDirection(Vector3 normal)
    {
        Vector3 n = Vector3.Normalize(normal);
        Vector3 d = new(n.X, -n.Y, n.Z);
        d -= Vector3.Dot(d, n) * n;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Zero;
    }

    bool CastGround(out RaycastHit hit)
        => Physics.Raycast(myTransform.position, -Vector3.UnitY, out hit, rayDistance, ~0, QueryTriggerInteraction.Ignore);

    bool CastUp(Vector3 origin, float radius, out RaycastHit hit)
        => Physics.SphereCast(origin, radius, myTransform.up, out hit, headRoomProbeLength, ~0, QueryTriggerInteraction.Ignore);
}
