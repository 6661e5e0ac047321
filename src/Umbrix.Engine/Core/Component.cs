/*
 * Gives every component access to its game object and siblings by forwarding names, tags, lookups
 * and messages to the owner. Whoever creates a component must set owner before these members are
 * used; Cloner does so right after construction, so a constructor there runs without one. Only
 * name and ToString cope with a missing owner.
 */
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Components without per-frame work derive
/// from this directly (Transform, meshes); those with a lifecycle derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Starts as null despite its non-nullable type, and is assigned from outside the class.
    /// </summary>
    internal GameObject owner = null!;

    public GameObject gameObject => owner;
    public Transform transform => owner.transform;

    /// <summary>
    /// The getter tests the plain reference, so it still returns the name of a destroyed owner. The
    /// setter uses the overloaded operator and does nothing when the owner is missing or destroyed.
    /// </summary>
    public override string name { get => owner?.name ?? ""; set { if (owner != null) owner.name = value; } }
    public string tag { get => owner.tag; set => owner.tag = value; }
    public bool CompareTag(string t) => owner.CompareTag(t);

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component? GetComponent(Type t) => owner.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string method, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => owner.SendMessage(method, value, options);
    public void SendMessageUpwards(string method, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => owner.SendMessageUpwards(method, value, options);
    public void BroadcastMessage(string method, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => owner.BroadcastMessage(method, value, options);

    /// <summary>
    /// Works before an owner is set: a Door without one prints as " (Door)".
    /// </summary>
    public override string ToString() => $"{owner?.name} ({GetType().Name})";

    // Vector helpers many components use; kept here so game code reads naturally.
    protected static Vector3 V3(float x, float y, float z) => new(x, y, z);
}
