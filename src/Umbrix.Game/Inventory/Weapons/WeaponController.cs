/*
 * Runs one gun from held keys to hits: Update reads the keys, starts the firing, reload and mode
 * coroutines, and moves the model and the zoom. Each shot, whatever the fire mode, ends in Shoot,
 * which casts the ray and hands the hit to BulletMarks.Place for marks and damage. The coroutines
 * and Update meet in shared flags: selected lets the trigger work, while drawing, reloading,
 * bursting and canSwitch hold off actions that must not overlap. Select or LoaderSetItemEnabled
 * has to put the gun in hand first, and Deselect undoes that. nextFireTime paces the fire modes,
 * and muzzleShown carries a shot from Update to FixedUpdate, which shows the flash.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A firearm in the player's hand (a held item beside its <see cref="ActiveState"/>): hitscan shots
/// down the centre of the view in one of four fire modes, reloads from the bullets carried in the
/// inventory (the weapon's slot shows the magazine), aim down the sights or through a scope, marks
/// and damage where the shots land, a kick of the camera per shot. It waits while the player's
/// hands are busy (carrying, examining: the script manager's global flag), near a wall and while a
/// menu has the cursor.
/// Frame order: inventory → keys → waits → fire and reload → aim → field of view → mode switch.
/// </summary>
public sealed class WeaponController : MonoBehaviour
{
    public const string NoGunLog = "NO GUN";

    public GameObject? button1;
    public GameObject? button2;
    public fireMode currentMode = fireMode.Semi;
    public fireMode firstMode = fireMode.Semi;
    /// <summary>
    /// None here turns the mode switch key off.
    /// </summary>
    public fireMode secondMode = fireMode.Burst;
    public Aim aimMode = Aim.Simple;
    public ScriptManager? scriptManager;
    [NonSerialized] public Inventory? inventory;
    /// <summary>
    /// With -1 here or in bulletsID, Update leaves the inventory alone and both counts stay with
    /// this component.
    /// </summary>
    public int weaponID = -1;
    public int bulletsID = -1;
    /// <summary>
    /// Rounds in the magazine. This count is the master: Update writes it into the weapon's
    /// inventory slot, while the spare count in bullets is read the other way.
    /// </summary>
    public int bulletsRemaining;
    public int bulletsPerMag = 20;
    [NonSerialized] public int bullets;
    public LayerMask layerMask = LayerMask.DefaultRaycastLayers;
    public int damage = 20;
    /// <summary>
    /// Seconds between shots, so smaller is faster. Start and each mode switch overwrite it with
    /// the rate of the mode chosen; tune the two per-mode rates instead.
    /// </summary>
    public float fireRate = 0.1f;
    public float fireRateFirstMode = 0.1f;
    public float fireRateSecondMode = 0.1f;
    public float range = 250f;
    public float hitforce = 20f;
    /// <summary>
    /// Local position of the model when aimed, in the same space as hipPosition.
    /// </summary>
    public Vector3 aimPosition;
    /// <summary>
    /// A duration despite its name: the seconds the model takes between hip and aim, and also the
    /// delay before a sniper's scope appears.
    /// </summary>
    public float aimSpeed = 0.25f;
    /// <summary>
    /// Share of the remaining zoom covered per second: at 0.5 and a 0.02 s frame, 1% of the gap, so
    /// 60 goes to 59.8 on the way to 40.
    /// </summary>
    public float zoomSpeed = 0.5f;
    public int FOV = 40;
    public Texture2D? scopeTexture;
    public int shotsPerBurst = 3;
    public float burstTime = 0.07f;
    /// <summary>
    /// Rays cast for one round of ammunition. Each carries the full damage, so 10 pellets of 20 can
    /// add up to 200.
    /// </summary>
    public int pelletsPerShot = 10;
    public Transform? kickGO;
    public float kickUp = 0.5f;
    public float kickSideways = 0.5f;
    public m_bulletmarks[] Bulletmarks = [];
    /// <summary>Marks kept at once; the oldest goes when a new one would pass this.</summary>
    public int maxBulletMarks = 40;
    public AudioSource? aSource;
    public AudioClip? soundDraw;
    public AudioClip? soundFire;
    public AudioClip? soundEmpty;
    public AudioClip? switchModeSound;
    public string fireAnim = "Fire";
    public string drawAnim = "Draw";
    public string hideAnim = "Hide";
    public string reloadAnim = "Reload";
    public string switchAnim = "SwitchAnim";
    public string idleAnim = "";
    public float fireAnimSpeed = 1f;
    public float drawAnimSpeed = 1f;
    public float hideAnimSpeed = 1f;
    public float reloadAnimSpeed = 1f;
    public MeshRenderer? muzzleFlash;
    public Light? muzzleLight;
    /// <summary>Toggles between the two fire modes; no action of the bindings covers it.</summary>
    public KeyCode modeSwitchKey = KeyCode.M;
    [NonSerialized] public bool reloading;
    [NonSerialized] public bool selected;

    readonly BindingConsumer bindings = new();
    readonly BoundKey fireKey = new("Fire", KeyCode.Mouse0);
    readonly BoundKey reloadKey = new("Reload", KeyCode.R);
    readonly BoundKey aimKey = new("Zoom", KeyCode.Mouse1);
    readonly BulletMarks marks = new();
    readonly List<Renderer> renderers = [];

    InputManager? inputManager;
    PlayerController? player;
    GameObject? model;
    Animation? modelAnim;
    Camera? mainCamera;
    Coroutine? drawRoutine;
    Vector3 hipPosition;
    /// <summary>
    /// The whole offset of the current move, set once when aiming starts or ends; MoveModel spends
    /// it in slices over aimSpeed seconds.
    /// </summary>
    Vector3 moveVector;
    float startFov = 60f;

    /// <summary>The field of view the camera returns to after aiming (the player's setting, once applied).</summary>
    public void SetRestingFieldOfView(float fov) => startFov = fov;
    bool aiming, scope, canSwitch = true, drawing, bursting, muzzleShown, wallHit, noGunLogged;
    float scopeTime, nextFireTime, nextEmptyTime;

    public bool IsAiming => aiming;
    public bool IsScoped => scope;
    public bool IsDrawing => drawing;
    public BulletMarks Marks => marks;

    /// <summary>
    /// A script manager assigned beforehand wins over one found among the parents. The key reader
    /// is taken from it here once, so replacing scriptManager later does not change inputManager.
    /// </summary>
    protected override void Awake()
    {
        player = transform.root.GetComponent<PlayerController>();
        var state = GetComponent<ActiveState>();
        model = state != null ? state.ItemGO : null;
        if (model != null) modelAnim = model.GetComponent<Animation>();
        if (scriptManager == null) scriptManager = GetComponentInParent<ScriptManager>();
        if (scriptManager != null) inputManager = scriptManager.inputManager;
        mainCamera = Camera.main;
    }

    protected override void Start()
    {
        ShowFlash(false);
        // The hip pose is wherever the model stands now, so nothing may have moved it before
        // Start.
        if (model != null) hipPosition = model.transform.localPosition;
        if (mainCamera == null) mainCamera = Camera.main;
        if (mainCamera != null) startFov = mainCamera.fieldOfView;
        aiming = false;
        currentMode = firstMode;
        fireRate = fireRateFirstMode;
        marks.SetEntries(Bulletmarks);
        // At least 1, because a limit of 0 would destroy each mark as it is placed, and a negative
        // one would dequeue from an empty queue.
        marks.Limit = Math.Max(1, maxBulletMarks);
        // Inactive children are included, since the model may still be hidden at this point.
        if (model != null) renderers.AddRange(model.GetComponentsInChildren<Renderer>(true));
    }

    /// <summary>
    /// Gates Update and FixedUpdate, so switching the model off also stops the gun's input, aim and
    /// zoom.
    /// </summary>
    bool ModelActive => model != null && model.activeSelf;

    protected override void Update()
    {
        float dt = Time.deltaTime;

        // 1. magazine and spare bullets in step with the inventory
        if (scriptManager != null) inventory = scriptManager.inventory as Inventory ?? inventory;
        if (inventory != null && weaponID != -1 && bulletsID != -1)
        {
            // Both items are checked first because the player may not be carrying them; a missing
            // spare item leaves bullets at its last value.
            if (inventory.CheckItemIDInventory(weaponID)) inventory.SetItemAmount(weaponID, bulletsRemaining);
            if (inventory.CheckItemIDInventory(bulletsID)) bullets = inventory.GetItemAmount(bulletsID);
        }

        // 2. keys
        if (bindings.ShouldRead(inputManager))
        {
            fireKey.Read(inputManager!);
            reloadKey.Read(inputManager!);
            aimKey.Read(inputManager!);
        }

        // 3. waits
        if (!ModelActive || (scriptManager != null && !scriptManager.SetScriptEnabledGlobal) || wallHit) return;

        // 4. trigger and reload
        if (!selected)
        {
            // This branch does not return, so a gun that is not selected still eases back to the
            // hip and the resting view below.
            SetButtons(false);
            if (!noGunLogged) { Debug.Log(NoGunLog); noGunLogged = true; }
        }
        else
        {
            // Leaves the whole update, so with a free cursor the aim, zoom and mode key stand
            // still as well.
            if (Cursor.lockState != CursorLockMode.Locked) return;
            SetButtons(true);
            if (fireKey.Held)
            {
                switch (currentMode)
                {
                    case fireMode.Shotgun: FireShotgun(); break;
                    // A burst under way would end the new routine at once; not starting it saves its allocation.
                    case fireMode.Burst: if (!bursting) StartCoroutine(FireBurst()); break;
                    case fireMode.Semi:
                    case fireMode.Auto: FireSemi(); break;
                }
            }
            if (reloadKey.Held && !reloading) StartCoroutine(Reload());
        }

        // 5. aim
        if (aimKey.Held && !reloading && selected)
        {
            if (!aiming)
            {
                aiming = true;
                // Measured from where the model is now, not from the hip, so aiming again halfway
                // back still takes aimSpeed seconds.
                moveVector = aimPosition - model!.transform.localPosition;
                scopeTime = Time.time + aimSpeed;
            }
            MoveModel(aimPosition, dt);
            if (aimMode == Aim.Sniper && !scope && Time.time >= scopeTime)
            {
                scope = true;
                // Hides the renderers rather than the object: an inactive model would fail
                // ModelActive and the scope could not be left.
                SetRenderers(false);
            }
        }
        else
        {
            // Also reached while the aim key is held if a reload begins; aiming starts anew once
            // the reload ends.
            if (aiming) LeaveAim();
            MoveModel(hipPosition, dt);
        }

        // 6. field of view
        if (mainCamera != null)
            mainCamera.fieldOfView = aiming
                ? Mathf.Lerp(mainCamera.fieldOfView, FOV, zoomSpeed * dt)
                : Mathf.Lerp(mainCamera.fieldOfView, startFov, 3f * dt);

        // 7. fire mode
        if (Input.GetKeyDown(modeSwitchKey) && secondMode != fireMode.None && canSwitch)
            StartCoroutine(currentMode == firstMode ? SecondFireMode() : FirstFireMode());
    }

    void LeaveAim()
    {
        aiming = false;
        bool wasScoped = scope;
        scope = false;
        if (model != null) moveVector = hipPosition - model.transform.localPosition;
        // wasScoped covers an aimMode changed while scoped, which would otherwise leave the model
        // invisible.
        if (aimMode == Aim.Sniper || wasScoped) SetRenderers(true);
    }

    void MoveModel(Vector3 target, float dt)
    {
        // Without a positive aimSpeed the model jumps to the target, which also avoids dividing by
        // zero below.
        if (model == null || aimSpeed <= 0f) { if (model != null) model.transform.localPosition = target; return; }
        var t = model.transform;
        // With aimSpeed 0.25 and a 0.02 s frame, each step is 8% of the move: twelve steps cover
        // 96% and the thirteenth snaps to the target.
        var step = moveVector / aimSpeed * dt;
        // Snapping once the rest is shorter than a step keeps the model from running past the
        // target.
        if (Vector3.Distance(t.localPosition, target) < step.Length()) t.localPosition = target;
        else t.localPosition += step;
    }

    protected override void FixedUpdate()
    {
        if (!ModelActive || scope) return;
        // The flash shows for one physics step per shot.
        if (muzzleShown) { ShowFlash(true); muzzleShown = false; }
        else ShowFlash(false);
    }

    protected override void OnGUI()
    {
        if (selected && scope && scopeTexture != null)
            GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), scopeTexture);
    }

    // ---- firing ----

    // Catches a fire time left far behind (a pause between bursts) up to the present, so holding the
    // trigger afterwards fires at the weapon's rate rather than all the missed shots at once.
    void RateRule()
    {
        // With a rate of 0.1 at time 5.00, a fire time of 3.00 moves to just before 5.00 and the
        // shot may go; one of 5.05 stays and the shot waits.
        if (Time.time - fireRate > nextFireTime) nextFireTime = Time.time - Time.deltaTime;
    }

    void FireSemi()
    {
        if (bulletsRemaining <= 0) { OutOfAmmo(); return; }
        if (reloading) return;
        RateRule();
        if (Time.time > nextFireTime)
        {
            // Must come before the next line: FireOneBullet refuses while nextFireTime lies ahead,
            // so setting it first would block this very shot.
            FireOneBullet();
            nextFireTime = Time.time + fireRate;
        }
    }

    void FireOneBullet()
    {
        // drawing is set during a mode switch as well as a draw, so both hold fire here.
        if (nextFireTime > Time.time || drawing)
        {
            if (bulletsRemaining <= 0) OutOfAmmo();
            return;
        }
        // The ray goes out before Kick turns the view, so a shot's own kick does not spoil its
        // aim.
        Shoot();
        if (aSource != null && soundFire != null) aSource.PlayOneShot(soundFire, 1f);
        HeldItemClips.PlayFromStart(modelAnim, fireAnim, fireAnimSpeed);
        muzzleShown = true;
        Kick();
        bulletsRemaining--;
    }

    void FireShotgun()
    {
        if (bulletsRemaining <= 0) { OutOfAmmo(); return; }
        if (reloading || drawing) return;
        RateRule();
        if (Time.time <= nextFireTime) return;
        // However many pellets fly, the magazine loses one round.
        for (int i = 0; i < pelletsPerShot; i++) Shoot();
        bulletsRemaining--;
        nextFireTime = Time.time + fireRate;
        HeldItemClips.PlayFromStart(modelAnim, fireAnim, fireAnimSpeed);
        if (aSource != null && soundFire != null) aSource.PlayOneShot(soundFire, 1f);
        muzzleShown = true;
        Kick();
    }

    /// <summary>One shot down the centre of the view: a push for a loose body, a mark or damage where it lands.</summary>
    void Shoot()
    {
        // Looks for the main camera again if the stored one is missing or destroyed.
        var cam = mainCamera != null ? mainCamera : Camera.main;
        if (cam == null) return;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        // Triggers are ignored so that invisible zones do not stop a shot. On a miss nothing is
        // marked, yet the caller still spends the round.
        if (!Physics.Raycast(ray, out RaycastHit hit, range, layerMask, QueryTriggerInteraction.Ignore)) return;
        // Forces do not move kinematic bodies, so they are left out; they still get marks and
        // damage below.
        if (hit.rigidbody != null && !hit.rigidbody.isKinematic)
            hit.rigidbody.AddForceAtPosition(ray.direction * hitforce, hit.point, ForceMode.Force);
        marks.Place(hit, damage);
    }

    void Kick()
    {
        if (kickGO == null) return;
        var e = kickGO.localEulerAngles;
        // Starts from the current angles, so the kicks of successive shots add up.
        kickGO.localRotation = Quaternion.Euler(e.X - kickUp, e.Y - Umbrix.Engine.Random.Range(-kickSideways, kickSideways), e.Z);
    }

    IEnumerator<object?> FireBurst()
    {
        if (reloading || bursting || bulletsRemaining <= 0)
        {
            if (bulletsRemaining <= 0) OutOfAmmo();
            yield break;
        }
        RateRule();
        if (nextFireTime > Time.time) yield break;
        // With 3 shots at 0.07 s and a rate of 0.1, the loop takes about 0.21 s and the next burst
        // can start about 0.31 s after this one.
        for (int i = 0; i < shotsPerBurst; i++)
        {
            bursting = true;
            // If the magazine runs dry midway, the remaining passes only wait.
            if (bulletsRemaining > 0) FireOneBullet();
            yield return new WaitForSeconds(burstTime);
        }
        // Set only after the loop; raised earlier, it would make FireOneBullet refuse the rest of
        // the burst.
        nextFireTime = Time.time + fireRate;
        bursting = false;
    }

    // The empty click sounds at the weapon's cadence, not once a frame while the trigger is held.
    void OutOfAmmo()
    {
        if (reloading || Time.time < nextEmptyTime) return;
        // The floor matters for fast guns: a rate of 0.1 still clicks every 0.25 s, while a rate
        // of 0.8 clicks every 0.8 s.
        nextEmptyTime = Time.time + Math.Max(fireRate, 0.25f);
        if (soundEmpty == null) return;
        var cam = mainCamera != null ? mainCamera : Camera.main;
        AudioSource.PlayClipAtPoint(soundEmpty, cam != null ? cam.transform.position : transform.position, 0.3f);
    }

    IEnumerator<object?> Reload()
    {
        if (reloading) yield break;
        int needed = bulletsPerMag - bulletsRemaining;
        canSwitch = false;
        reloading = true;
        if (bullets > 0 && bulletsRemaining < bulletsPerMag)
        {
            HeldItemClips.PlayFromStart(modelAnim, reloadAnim, reloadAnimSpeed);
            // A 2 s clip at speed 1.6 takes 1.25 s; the lower bound avoids dividing by zero.
            float wait = HeldItemClips.Length(modelAnim, reloadAnim) / Math.Max(0.01f, reloadAnimSpeed);
            if (wait > 0f) yield return new WaitForSeconds(wait);
            if (inventory != null) inventory.RemoveItemAmount(bulletsID, needed);
            // With 5 of 20 rounds left, 15 are needed: 8 spare give 13, 40 spare give 20. It
            // relies on bullets still holding the count before the removal, so it must stay ahead
            // of the re-read below.
            bulletsRemaining = bullets < needed ? bullets + bulletsRemaining : bulletsPerMag;
            bullets = inventory != null ? inventory.GetItemAmount(bulletsID) : 0;
        }
        // Reached with a full magazine or no spares too, so a pointless reload releases its flags
        // without waiting.
        canSwitch = true;
        reloading = false;
    }

    IEnumerator<object?> FirstFireMode() => SwitchMode(firstMode, fireRateFirstMode, playClip: true);

    IEnumerator<object?> SecondFireMode() => SwitchMode(secondMode, fireRateSecondMode, playClip: false);

    /// <summary>
    /// Mode and rate change only after the pause; meanwhile drawing blocks shots in the old mode
    /// and canSwitch blocks a second switch.
    /// </summary>
    IEnumerator<object?> SwitchMode(fireMode mode, float rate, bool playClip)
    {
        canSwitch = false;
        bool wasDrawing = drawing;
        drawing = true;   // not ready while switching
        if (aSource != null && switchModeSound != null) aSource.PlayOneShot(switchModeSound);
        if (playClip) HeldItemClips.PlayFromStart(modelAnim, switchAnim);
        yield return new WaitForSeconds(0.6f);
        drawing = wasDrawing;
        currentMode = mode;
        fireRate = rate;
        canSwitch = true;
    }

    // ---- held-item messages ----

    public void Select()
    {
        // Stops a draw already under way so that two do not run side by side.
        if (drawRoutine != null) StopCoroutine(drawRoutine);
        drawRoutine = StartCoroutine(Draw());
    }

    IEnumerator<object?> Draw()
    {
        if (model != null) model.SetActive(true);
        // The player functions stay off while the gun is in hand; Hide turns them on again.
        SetPlayerFunctions(false);
        drawing = true;
        noGunLogged = false;
        canSwitch = false;
        if (aSource != null && soundDraw != null) aSource.PlayOneShot(soundDraw);
        HeldItemClips.PlayFromStart(modelAnim, drawAnim, drawAnimSpeed);
        float wait = HeldItemClips.Length(modelAnim, drawAnim) / Math.Max(0.01f, drawAnimSpeed);
        if (wait > 0f) yield return new WaitForSeconds(wait);
        drawing = false;
        canSwitch = true;
        reloading = false;
        // Set only after the clip, so Update ignores trigger, reload and aim until the gun is up.
        selected = true;
        drawRoutine = null;
    }

    public void Deselect()
    {
        // A weapon still being drawn is put away too: the switcher waits for it to go.
        if (!selected && !drawing) return;
        // A draw left running would set selected again after Hide had cleared it.
        if (drawRoutine != null) { StopCoroutine(drawRoutine); drawRoutine = null; }
        drawing = false;
        StartCoroutine(Hide());
    }

    IEnumerator<object?> Hide()
    {
        SetPlayerFunctions(true);
        selected = false;
        if (aiming || scope) LeaveAim();
        // View and model are reset at once, because Update stops easing them when the model goes
        // inactive.
        if (mainCamera != null) mainCamera.fieldOfView = startFov;
        if (model != null) model.transform.localPosition = hipPosition;
        if (ModelActive)
        {
            HeldItemClips.PlayFromStart(modelAnim, hideAnim, hideAnimSpeed);
            float wait = HeldItemClips.Length(modelAnim, hideAnim) / Math.Max(0.01f, hideAnimSpeed);
            if (wait > 0f) yield return new WaitForSeconds(wait);
        }
        if (model != null) model.SetActive(false);
        SetButtons(false);
    }

    /// <summary>
    /// Puts the gun in hand at once, with the same end state as Draw but without its sound, clip or
    /// wait.
    /// </summary>
    public void LoaderSetItemEnabled()
    {
        if (model != null) model.SetActive(true);
        SetPlayerFunctions(false);
        HeldItemClips.PlayFromStart(modelAnim, idleAnim);
        reloading = false;
        selected = true;
        canSwitch = true;
        drawing = false;
    }

    public void WallHit(bool hit)
    {
        wallHit = hit;
        // Update returns before its zoom step while wallHit is set, so the view is eased back
        // here, one step per call.
        if (hit && mainCamera != null)
            mainCamera.fieldOfView = Mathf.Lerp(mainCamera.fieldOfView, startFov, 3f * Time.deltaTime);
    }

    // ---- helpers ----

    void SetPlayerFunctions(bool on)
    {
        var functions = scriptManager != null ? scriptManager.pFunctions : null;
        if (functions != null) functions.enabled = on;
    }

    void SetButtons(bool shown)
    {
        // Update calls this each frame, so the objects are touched only when their state differs.
        if (button1 != null && button1.activeSelf != shown) button1.SetActive(shown);
        if (button2 != null && button2.activeSelf != shown) button2.SetActive(shown);
    }

    void SetRenderers(bool on)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The flash is skipped when showing, since ShowFlash controls it; otherwise leaving
            // the scope would light it without a shot.
            if (r == null || (on && r.gameObject.name == "muzzle_flash")) continue;
            r.enabled = on;
        }
    }

    void ShowFlash(bool on)
    {
        if (muzzleFlash != null && muzzleFlash.enabled != on) muzzleFlash.enabled = on;
        if (muzzleLight != null && muzzleLight.enabled != on) muzzleLight.enabled = on;
    }
}
