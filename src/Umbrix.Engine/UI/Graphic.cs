
namespace Umbrix.Engine;

/// <summary>
/// Something drawn on a canvas: a colour, whether it catches the pointer, and a renderer tint
/// that cross-fades (the fades run on game time, or on unscaled time when asked, and are
/// separate from <see cref="color"/>, as game code expects: fading a text leaves its colour alone).
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    [NonSerialized] internal float drawAlpha = 1f;   // groups' alpha at the last layout pass
    [NonSerialized] internal bool drawBlocks = true; // groups let the pointer hit it
    [NonSerialized] internal int drawIndex = -1;

    readonly CanvasRenderer renderer = new();
    Tween tween;

    public RectTransform rectTransform => UIUtil.RectOf(gameObject);
    public CanvasRenderer canvasRenderer => renderer;
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour drawn: own colour times the renderer tint (groups' alpha is applied while drawing).</summary>
    internal Color EffectiveColor
    {
        get
        {
            return color * renderer.color;
        }
    }

    protected internal override void Awake() => UIUtil.RectOf(gameObject);

    protected internal override void OnDisable()
    {
        // A fade cannot continue on a hidden graphic; it lands on its target, as a stopped routine would.
        if (tween.active) FinishTween();
    }

    /// <summary>Fades the renderer alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = renderer.color;
        target.a = alpha;
        StartTween(target, duration, ignoreTimeScale, useAlpha: true, useRgb: false);
    }

    /// <summary>Fades the renderer tint to <paramref name="targetColor"/>.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useAlpha && !useRGB) return;
        StartTween(targetColor, duration, ignoreTimeScale, useAlpha, useRGB);
    }

    void StartTween(Color target, float duration, bool unscaled, bool useAlpha, bool useRgb)
    {
        var start = renderer.color;
        tween = new Tween
        {
            active = true, start = start, target = target, duration = duration, elapsed = 0f,
            unscaled = unscaled, useAlpha = useAlpha, useRgb = useRgb,
        };
        if (duration <= 0f || !isActiveAndEnabled) FinishTween();
        else UISystem.Instance.AddTween(this);
    }

    /// <summary>Advances the fade; false once it is done.</summary>
    internal bool StepTween()
    {
        if (!tween.active) return false;
        tween.elapsed += tween.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = tween.duration <= 0f ? 1f : System.Math.Clamp(tween.elapsed / tween.duration, 0f, 1f);
        Apply(Color.Lerp(tween.start, tween.target, t));
        if (t >= 1f) tween.active = false;
        return tween.active;
    }

    void FinishTween()
    {
        Apply(tween.target);
        tween.active = false;
    }

    void Apply(Color c)
    {
        var now = renderer.color;
        renderer.color = new Color(tween.useRgb ? c.r : now.r, tween.useRgb ? c.g : now.g, tween.useRgb ? c.b : now.b, tween.useAlpha ? c.a : now.a);
    }

    /// <summary>Resizes the rectangle to the natural size of the content (sprites, textures).</summary>
    public virtual void SetNativeSize() { }

    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }
    public virtual void SetLayoutDirty() { }

    /// <summary>Whether a screen point hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Draws in the window; only called with a graphics context.</summary>
    internal abstract void Draw(UIDraw draw, float groupAlpha);

    struct Tween
    {
        public bool active, unscaled, useAlpha, useRgb;
        public Color start, target;
        public float duration, elapsed;
    }
}

/// <summary>The per-graphic tint and opacity (its alpha) that cross-fades act on.</summary>
public sealed class CanvasRenderer
{
    internal Color color = Color.white;

    public float GetAlpha() => color.a;
    public void SetAlpha(float a) => color.a = a;
    public Color GetColor() => color;
    public void SetColor(Color c) => color = c;
    public bool cull { get; set; }
}
