using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// How a canvas scales with the screen: a constant pixel size (times <see cref="scaleFactor"/>),
/// or scaled from a reference resolution, matching the width, the height or a blend of the two
/// (logarithmic, so 0.5 treats doubling either way alike), or expanding/shrinking to fit.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    internal float ComputeScale(Vector2 screen)
    {
        if (uiScaleMode != ScaleMode.ScaleWithScreenSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor > 0f ? scaleFactor : 1f;
        float sx = screen.X / referenceResolution.X, sy = screen.Y / referenceResolution.Y;
        float s = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), System.Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }
}
