
namespace Umbrix.Engine;

/// <summary>
/// The scene's UI event settings and the current selection. Pointer and keyboard events are
/// processed by the UI system every frame, before game code runs; a scene without an
/// EventSystem object still gets them (asking for <see cref="current"/> then adds one).
/// Arrow keys move the selection, Enter submits it, Escape sends cancel to it and raises
/// <see cref="backPressed"/> so menus can back out.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public GameObject? firstSelectedGameObject;
    public bool sendNavigationEvents = true;
    public int pixelDragThreshold = 10;

    /// <summary>While set, the UI gets no pointer or keyboard events: a full-screen overlay drawn
    /// over everything (a house ad) has the input, and the menus beneath must not react to it.</summary>
    public static bool inputBlocked;

    static readonly List<EventSystem> enabledSystems = [];

    /// <summary>Raised when the cancel key (Escape) is pressed, after the selection had its cancel event.</summary>
    public static event Action? backPressed;

    /// <summary>The event system in force; made on first use when the scene has none.</summary>
    public static EventSystem current
    {
        get
        {
            for (int i = enabledSystems.Count - 1; i >= 0; i--)
                if (enabledSystems[i]) return enabledSystems[i];
            var go = new GameObject("EventSystem");
            return go.AddComponent<EventSystem>();
        }
        set
        {
            if (value == null) return;
            enabledSystems.Remove(value);
            enabledSystems.Add(value);
        }
    }

    internal static EventSystem? Existing
    {
        get
        {
            for (int i = enabledSystems.Count - 1; i >= 0; i--)
                if (enabledSystems[i]) return enabledSystems[i];
            return null;
        }
    }

    public GameObject? currentSelectedGameObject => UISystem.Instance.selected;
    public bool alreadySelecting => UISystem.Instance.selecting;

    public void SetSelectedGameObject(GameObject? selected) => UISystem.Instance.SetSelected(selected);
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data) => UISystem.Instance.SetSelected(selected);

    /// <summary>Whether the pointer is over a UI element that catches it.</summary>
    public bool IsPointerOverGameObject() => UISystem.Instance.pointer.pointerEnter != null;
    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();

    /// <summary>Everything under a screen point, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => UISystem.Instance.RaycastAll(data.position, results);

    protected internal override void OnEnable()
    {
        enabledSystems.Remove(this);
        enabledSystems.Add(this);
    }

    protected internal override void OnDisable() => enabledSystems.Remove(this);

    protected internal override void Start()
    {
        if (firstSelectedGameObject != null && UISystem.Instance.selected == null) SetSelectedGameObject(firstSelectedGameObject);
    }

    internal static void RaiseBack()
    {
        try { backPressed?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ResetAll()
    {
        inputBlocked = false;
        enabledSystems.Clear();
        backPressed = null;
    }
}
