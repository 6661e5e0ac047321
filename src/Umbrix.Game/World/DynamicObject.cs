using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Every movable fixture of a level: hinged doors, drawers, levers, valves and free sliding
/// objects. Owns the fixture's lock (and the key that opens it), its open state, its sounds and
/// its two event lists, and watches its own pose every frame. The player drags Mouse fixtures
/// through <see cref="DynamicObjectManager"/>; Animation fixtures play their clips on use.
/// The per-frame watching lives in DynamicObject.Frame.cs.
/// </summary>
public sealed partial class DynamicObject : MonoBehaviour, IDynamicFixture
{
    // The lower-case names are the ones the fixtures' other scripts and level data know them by.
#pragma warning disable CS8981
    public enum dynamic { Door = 0, Drawer = 1, Lever = 2, Valve = 3, MovableInteract = 4 }
    public enum type { Normal = 0, Locked = 1, Jammed = 2 }
#pragma warning restore CS8981
    public enum i_type { Mouse = 0, Animation = 1 }

    public const string LockedHintDoor = "The door is locked, you need a Key to open!";
    public const string JammedHintDoor = "The door is Jammed.";
    public const string LockedHintDrawer = "The drawer is locked, you need a Key to open!";
    public const string JammedHintDrawer = "The drawer is Jammed.";

    public dynamic dynamicType;
    public type useType;
    public i_type interactType;

    [Header("Animation")]
    public Animation? m_animationObj;
    public string useAnim = "";
    public string backUseAnim = "";

    public List<GameObject> IgnoreColliders = [];

    [Header("Events")]
    public EventList InteractEvent = new();
    public EventList DisabledEvent = new();

    [Header("Lock")]
    public string CustomLockedText = "";
    public int keyID = -1;

    [Header("Sounds")]
    public AudioClip? UnlockSound;
    public AudioClip? LockedTry;
    public AudioClip? Open;
    public AudioClip? CloseMove;
    public AudioClip? Close;
    public float soundVolume = 1f;

    [Header("Drawers and sliding objects")]
    public bool moveX;
    public float InteractPos;
    public float MinMove;
    public float MaxMove;
    public bool reverseMove;

    [Header("Levers")]
    public AudioClip? LeverUpSound;
    public bool upLock;
    public float angleStop;

    [Header("Valves")]
    public float valveRotateSpeed;
    public float valveRotateTime;

    [Header("Debug")]
    public bool DebugDoorAngle;
    public bool DebugLeverAngle;

    [NonSerialized] public float angle;
    [NonSerialized] public float leverAngle;
    [NonSerialized] public float rotateValue;
    [NonSerialized] public bool isUnlocked;
    [NonSerialized] public bool hasKey;
    [NonSerialized] public bool onceUnlock;
    [NonSerialized] public bool isOpen;
    [NonSerialized] public bool isHolding;
    [NonSerialized] public bool hold;
    [NonSerialized] public bool isInvoked;
    [NonSerialized] public bool valveInvoked;
    [NonSerialized] public bool isPlayed;
    [NonSerialized] public Inventory? inv;
    [NonSerialized] public float defaultAngle;
    [NonSerialized] public float minCloseAngle;
    [NonSerialized] public float maxCloseAngle;
    [NonSerialized] public HingeJoint? joint;
    [NonSerialized] public Transform? obj;
    [NonSerialized] public Transform? old_parent;
    // The drawer's rider while the drawer moves (held kinematic), and where the drawer stood last frame.
    Rigidbody? carried;
    System.Numerics.Vector3 lastDrawerPosition;
    int riderContacts;

    Rigidbody? body;

    /// <summary>The interaction ray shows "Unlock" only on Locked fixtures (not Jammed ones).</summary>
    public bool IsLocked => useType == type.Locked;

    protected override void OnEnable()
    {
        defaultAngle = transform.eulerAngles.Y;
        minCloseAngle = defaultAngle - 10f;
        maxCloseAngle = defaultAngle + 10f;
    }

    protected override void Start()
    {
        var manager = GameObject.Find("GAMEMANAGER");
        var gm = manager ? manager.GetComponent<Umbrix_GameManager>() : null;
        if (gm != null) inv = gm.inventoryScript as Inventory ?? gm.GetComponent<Inventory>();
        body = GetComponent<Rigidbody>();

        switch (dynamicType)
        {
            case dynamic.Lever:
                isUnlocked = true;
                break;
            case dynamic.Drawer:
                lastDrawerPosition = transform.localPosition;
                var cam = Camera.main;
                if (cam != null) IgnoreColliders.Add(cam.transform.root.gameObject);
                isUnlocked = useType == type.Normal;
                break;
            case dynamic.Door:
                if (interactType == i_type.Mouse)
                {
                    joint = GetComponent<HingeJoint>();
                    if (joint == null)
                    {
                        var parent = transform.parent;
                        Debug.LogError((parent != null ? parent.name : name) + " requires Hinge Joint Component!");
                    }
                }
                bool locked = useType != type.Normal;
                if (joint != null)
                {
                    if (body != null) body.freezeRotation = locked;
                    joint.useLimits = !locked;
                }
                isUnlocked = !locked;
                break;
        }

        var mine = GetComponent<Collider>();
        for (int i = 0; i < IgnoreColliders.Count; i++)
        {
            var other = IgnoreColliders[i] ? IgnoreColliders[i].GetComponent<Collider>() : null;
            if (mine != null && other != null) Physics.IgnoreCollision(mine, other);
        }
    }

    /// <summary>True when there is an inventory and it carries the key item of this fixture.</summary>
    public bool CheckHasKey() => inv != null && keyID != -1 && inv.CheckItemIDInventory(keyID);

    /// <summary>A use press from the interaction ray: the key flow, then the animated open or close.</summary>
    public void UseObject()
    {
        Debug.Log("UseObject");
        if ((dynamicType == dynamic.Door || dynamicType == dynamic.Drawer) && !isUnlocked && !onceUnlock)
            TryKey();

        if (interactType == i_type.Animation && isUnlocked
            && (dynamicType == dynamic.Door || dynamicType == dynamic.Drawer || dynamicType == dynamic.Lever))
            UseAnimated();
    }

    void TryKey()
    {
        if (LockedTry != null && !CheckHasKey()) Play(LockedTry, soundVolume);
        if (inv == null)
        {
            Debug.LogError("Inventory script is not set!");
            return;
        }
        if (keyID == -1 || !inv.CheckItemIDInventory(keyID)) return;
        hasKey = true;
        Play(UnlockSound, soundVolume);
        StartCoroutine(UnlockWait());
        inv.RemoveItem(keyID);
        onceUnlock = true;
    }

    void UseAnimated()
    {
        if (!AnimationPlaying)
        {
            if (hold) return;
            if (isOpen)
            {
                PlayClip(backUseAnim);
                Play(CloseMove, soundVolume);
                isOpen = false;
            }
            else
            {
                PlayClip(useAnim);
                Play(Open, soundVolume);
                isOpen = true;
            }
            if (dynamicType == dynamic.Lever) StartCoroutine(LeverSoundWait());
        }
        if (!hold && dynamicType == dynamic.Lever)
        {
            StartCoroutine(EventToggleWait());
            if (upLock) hold = true;
        }
    }

    bool AnimationPlaying => m_animationObj != null && m_animationObj.isPlaying;

    void PlayClip(string clipName)
    {
        if (m_animationObj == null) return;
        if (!m_animationObj.Play(clipName)) Debug.LogWarning(name + " has no animation clip \"" + clipName + "\".");
    }

    IEnumerator UnlockWait()
    {
        float wait = UnlockSound != null ? UnlockSound.length : 1f;
        yield return new WaitForSeconds(wait);
        useType = type.Normal;
        isUnlocked = true;
    }

    IEnumerator LeverSoundWait()
    {
        while (AnimationPlaying) yield return null;
        Play(LeverUpSound, soundVolume);
    }

    IEnumerator EventToggleWait()
    {
        while (AnimationPlaying) yield return null;
        if (isInvoked)
        {
            DisabledEvent.Invoke();
            isInvoked = false;
        }
        else
        {
            InteractEvent.Invoke();
            isInvoked = true;
        }
    }

    /// <summary>Unlocks from a level event (a keypad, a lever), with the unlock sound.</summary>
    public void UnlockDoor()
    {
        Debug.Log("UnlockDoor");
        if (isUnlocked) return;
        Play(UnlockSound, soundVolume);
        isUnlocked = true;
        useType = type.Normal;
    }

    /// <summary>Unlocks silently (a saved game that had it open).</summary>
    public void LoadUnlock()
    {
        Debug.Log("LoadUnlock");
        if (isUnlocked) return;
        isUnlocked = true;
        useType = type.Normal;
    }

    /// <summary>Sets the use type from "Normal", "Locked" or "Jammed"; any other text changes nothing.</summary>
    public void ParseUseType(string value)
    {
        switch (value)
        {
            case "Normal": useType = type.Normal; break;
            case "Locked": useType = type.Locked; break;
            case "Jammed": useType = type.Jammed; break;
        }
    }

    /// <summary>Drives the hinge motor at <paramref name="velocity"/> degrees per second, keeping its force.</summary>
    public void PushDoor(float velocity)
    {
        var j = joint ?? GetComponent<HingeJoint>();
        if (j == null) return;
        var m = j.motor;
        m.targetVelocity = velocity;
        j.motor = m;
        j.useMotor = true;
    }

    /// <summary>Animation event of the door clips.</summary>
    public void DoorCloseEvent() => Play(Close, soundVolume);

    void Play(AudioClip? clip, float volume)
    {
        if (clip != null) AudioSource.PlayClipAtPoint(clip, transform.position, volume);
    }
}
