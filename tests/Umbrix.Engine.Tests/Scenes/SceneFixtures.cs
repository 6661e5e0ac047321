/*
 * Supplies the components and data types that scene texts name in the engine's tests. Some only
 * hold fields for the loader to fill, others record or log what happens to them so a test can
 * check order and timing afterwards. SfButton and SfTarget work as a pair: a click invokes the
 * event list, and the target's methods leave their argument in a field. The probes that log write
 * to Debug, where tests search for the exact words, so changing a message breaks those tests.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

// Components used by the scene file tests. Names are prefixed so they never clash with game types.

public enum SfMood { Calm, Uneasy, Terrified }

/// <summary>
/// The values are single bits, so sides can be combined: Left and Top together are 5.
/// </summary>
[Flags]
public enum SfSides { None = 0, Left = 1, Right = 2, Top = 4 }

[Serializable]
public sealed class SfItem
{
    public string title = "";
    public int count;
    public SfMood mood;
    public List<int> codes = [];
}

[Serializable]
public struct SfRow
{
    public int key;
    public float weight;
}

public sealed class SfAsset
{
    public string name = "";
}

/// <summary>
/// Holds one field for each kind of value a scene text can be asked to set, along with members that
/// differ in access and attributes.
/// </summary>
public sealed class SfAllKinds : MonoBehaviour
{
    public int whole;
    public float fraction;
    public double precise;
    public long big;
    public byte small;
    public bool flag;
    public string text = "";
    public char letter;
    public SfMood mood;
    public SfSides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// A default Quaternion is all zeros, which is not a rotation, so an object that leaves this
    /// out needs the identity set here.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color hexTint;
    public Rect area;
    public LayerMask mask;
    public List<string> names = [];
    public float[] weights = [];
    public SfItem item = new();
    public List<SfItem> items = [];
    public SfRow row;
    public SfRow[] rows = [];
    public Dictionary<string, int> table = [];
    public GameObject? other;
    public Transform? otherTransform;
    public SfTarget? target;
    public SfAsset? asset;
    public KeyCodeLike key;
    /// <summary>
    /// Private but marked for serialization, unlike notData below. The read-only properties let a
    /// test see both values.
    /// </summary>
    [SerializeField] int hidden;
    [NonSerialized] public int runtimeOnly;
    int notData;

    public int Hidden => hidden;
    public int NotData => notData;

    /// <summary>
    /// Has no storage of its own: setting Speed changes fraction.
    /// </summary>
    public float Speed { get => fraction; set => fraction = value; }
}

/// <summary>
/// The values are not consecutive, so a number is not a position: E is the third name but has the
/// value 101.
/// </summary>
public enum KeyCodeLike { None = 0, A = 97, E = 101 }

public sealed class SfTarget : MonoBehaviour
{
    public int hits;
    public string lastText = "";
    public float lastFloat;
    public bool lastBool;
    public EngineObject? lastObject;

    /// <summary>
    /// These methods differ in parameter type, so an event call can be tried with no argument, a
    /// string, a float, a bool or an object. Hit counts up, which also shows a call made twice.
    /// </summary>
    public void Hit() => hits++;
    public void Say(string s) => lastText = s;
    public void Amount(float f) => lastFloat = f;
    public void Toggle(bool b) => lastBool = b;
    public void Take(GameObject go) => lastObject = go;
}

public sealed class SfButton : MonoBehaviour
{
    public EventList onClick = new();
    public void Click() => onClick.Invoke();
}

/// <summary>Records in Awake what the fields held then.</summary>
public sealed class SfAwakeProbe : MonoBehaviour
{
    public int value;
    public GameObject? partner;
    public SfAwakeProbe? partnerProbe;
    /// <summary>
    /// Starts at -1 so that an Awake that never ran can be told from one that saw the default 0.
    /// </summary>
    [NonSerialized] public int seenValue = -1;
    [NonSerialized] public bool sawPartner;
    [NonSerialized] public bool sawPartnerProbe;
    [NonSerialized] public int seenPartnerValue = -1;
    public string lookFor = "";
    [NonSerialized] public bool found;

    /// <summary>
    /// Static and never emptied by this class, so a test that reads the waking order must clear it
    /// first.
    /// </summary>
    public static readonly List<string> Order = [];

    protected internal override void Awake()
    {
        seenValue = value;
        sawPartner = partner != null;
        sawPartnerProbe = partnerProbe != null;
        seenPartnerValue = partnerProbe != null ? partnerProbe.value : -1;
        // An empty lookFor skips the search. Otherwise both the named object and some SfTarget
        // must be findable while this object is waking.
        found = lookFor.Length > 0 && GameObject.Find(lookFor) != null && FindObjectOfType<SfTarget>() != null;
        Order.Add(gameObject.name);
    }
}

/// <summary>Logs its destruction so tests can see which objects a scene switch destroyed.</summary>
public sealed class SfLifeProbe : MonoBehaviour
{
    public string label = "";
    protected internal override void Awake() => Debug.Log($"awake {label}");
    protected internal override void OnDestroy() => Debug.Log($"destroyed {label}");
}

public sealed class SfKeeper : MonoBehaviour
{
    protected internal override void Awake() => DontDestroyOnLoad(gameObject);
}

/// <summary>Asks for a scene switch from Update when told to, and logs its LateUpdate, so tests see where in the frame the switch happens.</summary>
public sealed class SfSwitcher : MonoBehaviour
{
    public string scene = "";
    [NonSerialized] public bool go;

    protected internal override void Update()
    {
        if (!go) return;
        // Cleared before the load, so one request is made for each time go is set.
        go = false;
        Umbrix.Engine.SceneManager.LoadScene(scene);
        // Logged once LoadScene has returned, so its place among the other lines shows whether the
        // switch happened inside the call or later in the frame.
        Debug.Log("asked");
    }

    protected internal override void LateUpdate() => Debug.Log("late update " + gameObject.scene.name);
}

/// <summary>Runs an asynchronous load from a routine, holding activation until told.</summary>
public sealed class SfAsyncLoader : MonoBehaviour
{
    public string scene = "";
    [NonSerialized] public Umbrix.Engine.AsyncOperation? op;
    [NonSerialized] public readonly List<float> seen = [];

    protected internal override void Start() => StartCoroutine(Load());

    System.Collections.IEnumerator Load()
    {
        op = Umbrix.Engine.SceneManager.LoadSceneAsync(scene);
        // Set before the routine first yields. The loop then notes the progress once a frame until
        // a test sets this back to true through op and the load can finish.
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            seen.Add(op.progress);
            yield return null;
        }
    }
}

/// <summary>Asks for another scene from its Awake, while its own scene is still being woken.</summary>
public sealed class SfLoadInAwake : MonoBehaviour
{
    public string scene = "";
    protected internal override void Awake() => Umbrix.Engine.SceneManager.LoadScene(scene);
}
