using System.Diagnostics.CodeAnalysis;

namespace Umbrix.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and components). A destroyed object
/// compares equal to null, as game code expects, so <c>if (door == null)</c> also catches
/// a door that was destroyed this frame.
/// </summary>
public abstract class EngineObject
{
    static int nextId = 1;
    readonly int instanceId = nextId++;

    internal bool isDestroyed;
    internal bool destroyQueued;

    public virtual string name { get; set; } = "";

    public int GetInstanceID() => instanceId;

    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => o is not null && !o.isDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.isDestroyed;
        bool bNull = b is null || b.isDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => instanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Runtime.QueueDestroy(obj, delay);

    /// <summary>Destroys at once; for editor-like tools and tests, not for game code inside a loop.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        Runtime.RefuseWhileDrawing("Destroying at once", obj.name);
        Runtime.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj) => Runtime.MarkPersistent(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation, true);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectsOfType<T>(includeInactive);
    public static T? FindAnyObjectByType<T>() where T : class => Runtime.FindObjectOfType<T>(false);
}
