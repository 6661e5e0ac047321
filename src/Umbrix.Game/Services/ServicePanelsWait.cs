using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The menu's service panels (consent, rate-us) step aside while a page that covers them is open
/// (the options, the loading screen): the page in front owns the screen, so the panels are neither
/// drawn through it nor take its clicks or the keyboard's selection, and they come back as they were
/// when it closes. Whether each panel is offered at all stays the panel's own business.
/// </summary>
public sealed class ServicePanelsWait : MonoBehaviour
{
    /// <summary>The pages the service panels wait behind while any of them is open.</summary>
    public GameObject?[] coveringPages = [];

    CanvasGroup? group;
    bool waiting;

    /// <summary>A covering page is open and the service panels are out of the way.</summary>
    public bool Waiting => waiting;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Apply(false);
    }

    // Every frame: a page opened by a click earlier in the frame is covered before it is drawn.
    protected override void Update() => Apply(AnyPageOpen());

    protected override void OnDisable() => Apply(false);

    bool AnyPageOpen()
    {
        for (int i = 0; i < coveringPages.Length; i++)
        {
            var page = coveringPages[i];
            if (page && page!.activeInHierarchy) return true;
        }
        return false;
    }

    void Apply(bool wait)
    {
        if (group == null) return;
        if (wait && !waiting) DropSelection();
        waiting = wait;
        group.alpha = wait ? 0f : 1f;
        group.interactable = !wait;
        group.blocksRaycasts = !wait;
    }

    /// <summary>A service button the keys had selected lets go of the selection, which the page in front takes.</summary>
    void DropSelection()
    {
        var selected = EventSystem.current.currentSelectedGameObject;
        if (selected && selected!.transform.IsChildOf(transform)) EventSystem.current.SetSelectedGameObject(null);
    }
}
