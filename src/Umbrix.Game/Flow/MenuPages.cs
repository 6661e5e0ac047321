using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A menu of pages shown one at a time (main, levels, characters, options): a button opens a page,
/// Escape backs out to the first page, and each page's first button takes the keyboard selection
/// so the arrows and Enter work at once.
/// </summary>
public class MenuPages : MonoBehaviour
{
    public GameObject?[] pages = [];
    /// <summary>The button selected when a page opens, by page.</summary>
    public GameObject?[] firstButtons = [];
    public int current;

    Action? onBack;

    /// <summary>The page shown at start (the main page); Escape returns here.</summary>
    public int home;
    /// <summary>False for tabs inside a page, which Escape leaves alone (the page around them backs out).</summary>
    public bool backOnEscape = true;

    protected override void Awake()
    {
        if (!backOnEscape) return;
        onBack = Back;
        EventSystem.backPressed += onBack;
    }

    protected override void OnDestroy()
    {
        if (onBack != null) EventSystem.backPressed -= onBack;
    }

    protected override void Start() => Show(home);

    public void Show(int page)
    {
        if ((uint)page >= (uint)pages.Length) return;
        for (int i = 0; i < pages.Length; i++)
            if (pages[i]) pages[i]!.SetActive(i == page);
        current = page;
        var first = page < firstButtons.Length ? firstButtons[page] : null;
        EventSystem.current.SetSelectedGameObject(first && first!.activeInHierarchy ? first : null);
    }

    /// <summary>Escape: a page that is busy (a dialogue open, a sub-page) handles it first; otherwise back home.</summary>
    public void Back()
    {
        if (!isActiveAndEnabled || current == home) return;
        var page = (uint)current < (uint)pages.Length ? pages[current] : null;
        // The page itself, or a component beside the pages (the options), may use the Escape first.
        var step = page ? page!.GetComponent<IMenuBackStep>() : null;
        if (step != null && step.BackStep()) return;
        var own = GetComponent<IMenuBackStep>();
        if (own != null && own.BackStep()) return;
        Show(home);
    }
}

/// <summary>A menu page that answers Escape itself while it has something open.</summary>
public interface IMenuBackStep
{
    /// <summary>True when the page used the Escape (closed a dialogue or a sub-page).</summary>
    bool BackStep();
}
