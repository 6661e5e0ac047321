namespace Umbrix.Engine;

/// <summary>
/// A component with a lifecycle and an enabled switch.
///
/// Lifecycle: Awake (once, when its object is first active) → OnEnable → Start (once, before its
/// first FixedUpdate or Update) → FixedUpdate* / Update / LateUpdate every frame → OnDisable → OnDestroy.
/// A component of an inactive object gets none of them until the object is activated. Disabling a
/// component stops its per-frame calls only; deactivating its object also stops its routines.
/// Engine components (colliders, renderers, lights) use the same hooks to register themselves.
/// </summary>
public abstract class Behaviour : Component
{
    internal enum State : byte { Created, Awake, Destroyed }

    bool enabledFlag = true;
    internal State state;
    internal bool started;
    internal bool enabledCalled;   // OnEnable ran without a matching OnDisable
    internal bool startQueued;
    internal readonly LifecycleMask hooks;

    protected Behaviour()
    {
        hooks = LifecycleMask.Of(GetType());
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            Runtime.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchy && state == State.Awake;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnGUI() { }

    // Physics callbacks, called after each physics step on both objects' components.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>The character capsule hit a collider while moving.</summary>
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
}

/// <summary>Which per-frame hooks a type overrides, so only those are ticked.</summary>
[Flags]
internal enum LifecycleFlags : byte
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, OnGUI = 8,
}

internal readonly struct LifecycleMask
{
    static readonly Dictionary<Type, LifecycleFlags> cache = [];
    public readonly LifecycleFlags Flags;
    LifecycleMask(LifecycleFlags f) => Flags = f;

    public bool Has(LifecycleFlags f) => (Flags & f) != 0;

    public static LifecycleMask Of(Type t)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(t, out var f))
            {
                f = LifecycleFlags.None;
                if (Overrides(t, "Update")) f |= LifecycleFlags.Update;
                if (Overrides(t, "LateUpdate")) f |= LifecycleFlags.LateUpdate;
                if (Overrides(t, "FixedUpdate")) f |= LifecycleFlags.FixedUpdate;
                if (Overrides(t, "OnGUI")) f |= LifecycleFlags.OnGUI;
                cache[t] = f;
            }
            return new LifecycleMask(f);
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
