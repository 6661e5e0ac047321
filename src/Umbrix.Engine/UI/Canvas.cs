using System.Numerics;

namespace Umbrix.Engine;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a UI tree, drawn over the cameras in screen space. Canvases draw in ascending
/// <see cref="sortingOrder"/> (ties in the order they were enabled); a canvas nested in another
/// draws with its parent unless <see cref="overrideSorting"/> is set. The root rectangle covers the
/// screen; a <see cref="CanvasScaler"/> beside it sets the scale. Every mode draws as an overlay.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    public bool pixelPerfect;

    [NonSerialized] internal int enableSerial;

    public RectTransform rectTransform => UIUtil.RectOf(gameObject);

    /// <summary>The pixels per canvas unit currently in force.</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            var scaler = root.gameObject.GetComponent<CanvasScaler>();
            if (scaler == null || !scaler.enabled) return root.ownScale;
            return scaler.ComputeScale(UISystem.ScreenSize);
        }
        set => ownScale = value <= 0f ? 1f : value;
    }
    float ownScale = 1f;

    /// <summary>True when no canvas encloses this one.</summary>
    public bool isRootCanvas => IsRoot;

    internal bool IsRoot
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
            {
                var c = p.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var p = transform.parent; p != null; p = p.parent)
            {
                var c = p.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>The order this canvas draws in: its own when it sorts by itself, else its parent canvas's.</summary>
    internal bool DrawsAsLayer => IsRoot || overrideSorting;

    protected internal override void Awake() => UIUtil.RectOf(gameObject);

    protected internal override void OnEnable() => UISystem.Instance.AddCanvas(this);
    protected internal override void OnDisable() => UISystem.Instance.RemoveCanvas(this);

    /// <summary>Sets the root rectangle to cover the screen at the current scale.</summary>
    internal void PlaceRoot()
    {
        var screen = UISystem.ScreenSize;
        float s = scaleFactor;
        rectTransform.SetRoot(screen / s, new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f), s);
    }

    public static void ForceUpdateCanvases() => UISystem.Instance.Rebuild();
}
