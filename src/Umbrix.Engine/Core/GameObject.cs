/*
 * Holds a scene object's state and component list, while Runtime drives the lifecycle. Creating an
 * object, adding a component and changing the active flag first ask Runtime whether the tree may
 * change, then update local state, then let Runtime run the Awake, OnEnable or OnDisable calls
 * that follow. Lookups walk the component lists and the transform tree directly and pass over
 * destroyed components. Named messages go through Messages one object at a time, and the static
 * finds are answered by Runtime's walk over the loaded scenes.
 */
namespace Umbrix.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, one <see cref="Transform"/> and any
/// number of components, in the order they were added.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its parent's cache. Runtime rewrites
    /// it down the subtree, so a change to activeSelfFlag counts only after RefreshActivation or a
    /// wake.
    /// </summary>
    internal bool activeInHierarchyCache;
    internal Scene? sceneRef;
    string tagValue = "Untagged";
    int layerValue;

    public Transform transform { get; }

    /// <summary>Creates an object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.ActiveSceneForNewObjects) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Outside a suspended batch, each component gets Awake and OnEnable before the next is
        // added, so the first type's Awake cannot find the second with GetComponent.
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Scene? scene)
    {
        // Checked before the object joins a scene, so a refusal during drawing leaves no
        // half-registered root.
        Runtime.RefuseWhileDrawing("Creating the object", name);
        this.name = name;
        transform = new Transform();
        transform.owner = this;
        // The transform goes in directly, at index 0, because AddComponent hands back the existing
        // one when asked for a Transform.
        components.Add(transform);
        sceneRef = scene;
        scene?.AddRoot(this);
        activeInHierarchyCache = true;
    }

    public string tag
    {
        get => tagValue;
        set
        {
            // An undefined tag is reported but still stored; null is stored as "Untagged".
            if (!Tags.IsDefined(value)) Debug.LogError($"Tag: {value} is not defined.");
            tagValue = value ?? "Untagged";
        }
    }

    public int layer
    {
        get => layerValue;
        // 31 is stored; 32 or -1 throws before the assignment, so the old layer stays.
        set => layerValue = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCache && !isDestroyed;
    /// <summary>
    /// The object's own reference wins, then its root's, then Scene.None.
    /// </summary>
    public Scene scene => sceneRef ?? transform.root.gameObject.sceneRef ?? Scene.None;
    public bool isStatic { get; set; }

    /// <summary>
    /// Case counts: "player" does not match "Player". The tag is not checked against the defined
    /// ones.
    /// </summary>
    public bool CompareTag(string t) => string.Equals(tagValue, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // Setting the current value again returns before the drawing check, so it does not throw
        // even while drawing.
        if (activeSelfFlag == value) return;
        Runtime.RefuseWhileDrawing(value ? "Activating" : "Deactivating", name);
        activeSelfFlag = value;
        // Under an inactive parent the result stays inactive, so only the flag changes and no
        // lifecycle call runs until the parent is activated.
        Runtime.RefreshActivation(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        if (type == typeof(Transform)) return transform;
        Runtime.RefuseWhileDrawing("Adding a component to", name);
        // A non-public parameterless constructor is accepted too; a type with none makes this
        // throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Owner and list entry must be in place before OnComponentAdded, which reads the owner's
        // activity and may run Awake at once. Values the caller sets on the returned component
        // then come too late for Awake and OnEnable, but in time for Start.
        c.owner = this;
        components.Add(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface. The isDestroyed test matters because destroying a whole object
        // marks its components but leaves them in this list.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].isDestroyed) return components[i];
        return null;
    }

    /// <summary>Finds a component by its type's simple or full name (for data files and event lists).</summary>
    public Component? GetComponent(string typeName)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var t = components[i].GetType();
            // Base types match as well, and the earliest component wins: "Component" returns the
            // transform at index 0, whatever was added later.
            for (var bt = t; bt != null && bt != typeof(EngineObject); bt = bt.BaseType)
                if ((bt.Name == typeName || bt.FullName == typeName) && !components[i].isDestroyed) return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills a caller-supplied list, so per-frame callers allocate nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isDestroyed) results.Add(t);
    }

    internal IReadOnlyList<Component> AllComponents => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its branch, since everything below it is inactive
        // too.
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        // Depth first: a match on a grandchild under the first child is returned before one on the
        // second child itself.
        for (int i = 0; i < transform.childCount; i++)
        {
            var r = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    static void CollectInChildren<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is T t && !go.components[i].isDestroyed) list.Add(t);
        for (int i = 0; i < go.transform.childCount; i++)
            CollectInChildren(go.transform.GetChild(i).gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            // Skips rather than stops, because an inactive object can still have active parents.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (c is T x && !c.isDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- messages ----

    /// <summary>Calls the named method on every component of this object.</summary>
    public void SendMessage(string method, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        // An inactive object returns here, so RequireReceiver logs nothing for it; the upwards and
        // broadcast forms do log in that case.
        if (!activeInHierarchy) return;
        // A null value counts as no argument, so a parameterless method is preferred. A receiver
        // that throws is logged and still counts as having answered.
        bool answered = Messages.SendToObject(this, method, value);
        if (!answered && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {method} has no receiver on {name}.");
    }

    /// <summary>Calls the named method on this object and then on each of its parents.</summary>
    public void SendMessageUpwards(string method, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool answered = false;
        // The parent is read after the call, so a receiver that moves the object changes the rest
        // of the path.
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.gameObject.activeInHierarchy) answered |= Messages.SendToObject(t.gameObject, method, value);
        if (!answered && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessageUpwards {method} has no receiver on {name}.");
    }

    /// <summary>Calls the named method on this object and every active object below it.</summary>
    public void BroadcastMessage(string method, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool answered = Broadcast(this, method, value);
        if (!answered && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {method} has no receiver on {name}.");
    }

    static bool Broadcast(GameObject go, string method, object? value)
    {
        if (!go.activeInHierarchy) return false;
        bool answered = Messages.SendToObject(go, method, value);
        // Activity is tested again for each child, so a receiver that deactivates this object
        // keeps the message from its children. The |= does not short-circuit, so an earlier answer
        // never stops the walk.
        for (int i = 0; i < go.transform.childCount; i++)
            answered |= Broadcast(go.transform.GetChild(i).gameObject, method, value);
        return answered;
    }

    // ---- finding ----

    /// <summary>The first active object with this name, or a path such as "Player/Camera".</summary>
    public static GameObject? Find(string name) => Runtime.FindByName(name);

    /// <summary>
    /// Active objects only, the active scene's first; null when none carries the tag.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.FindWithTag(tag);
    /// <summary>
    /// Gives an empty array, not null, when nothing matches.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.FindAllWithTag(tag);

    public override string ToString() => name;
}
