
/*
 * Finds the components on an object that implement a given handler interface and calls them
 * through a delegate. Execute works on one object; GetEventHandler walks up the parents using
 * CanHandle, and ExecuteHierarchy joins the two by finding the nearest handling object and running
 * Execute on it. The static delegates at the end supply the call for each event and cast the data
 * to the class it needs.
 */
namespace Umbrix.Engine;

/// <summary>Delivers a UI event to the handlers of an object, or of its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Holds spare lists so that events need not allocate one each time. It is a stack because a
    /// handler may send another event, and that nested call needs its own list. It is created on
    /// use, since an initialiser on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] static Stack<List<Component>>? pool;

    /// <summary>
    /// Components that are not Behaviours have no enabled state, so they count as live until
    /// destroyed.
    /// </summary>
    static bool Live(Component c) => !c.isDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on the object; true if there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target == null || target.isDestroyed) return false;
        pool ??= new();
        var list = pool.Count > 0 ? pool.Pop() : new List<Component>(4);
        list.Clear();
        var all = target.AllComponents;
        // Handlers are copied out first, because a call may add or remove components on the same
        // object.
        for (int i = 0; i < all.Count; i++) if (all[i] is T && Live(all[i])) list.Add(all[i]);
        // Taken before any call, so the result stays true even if a handler throws or an earlier
        // one disables the rest.
        bool any = list.Count > 0;
        for (int i = 0; i < list.Count; i++)
        {
            // Checked again because an earlier handler may have disabled or destroyed this one.
            if (!Live(list[i])) continue;
            try { functor((list[i] as T)!, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Cleared before pooling, so that the pool does not keep components alive.
        list.Clear();
        pool.Push(list);
        return any;
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> upward that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        // Only the nearest handling object gets the event; its ancestors do not, whether or not
        // the data was marked used.
        if (handler != null) Execute(handler, data, functor);
        return handler;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of the type.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // The search begins at root itself, and a null root gives null.
        for (var t = root?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// Applies the same type and liveness test as Execute, so both agree on what counts as a
    /// handler.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var all = go.AllComponents;
        for (int i = 0; i < all.Count; i++) if (all[i] is T && Live(all[i])) return true;
        return false;
    }

    /// <summary>
    /// Shared delegates that capture nothing, so sending an event creates no closure. Passing data
    /// of the wrong class makes the cast throw, which Execute logs as a handler failure.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, d) => h.OnDeselect(d);
    /// <summary>
    /// The one event here that needs AxisEventData; the others around it pass the data on without a
    /// cast.
    /// </summary>
    public static readonly Action<IMoveHandler, BaseEventData> moveHandler = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = static (h, d) => h.OnCancel(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
}
