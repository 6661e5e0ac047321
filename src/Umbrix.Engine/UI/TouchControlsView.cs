/*
 * Draws the stick and buttons of a TouchControls with raylib, from the state it holds at that
 * moment. Centres are fractions of the screen size and radii fractions of its height, so the
 * controls scale with the window: a radius of 0.1 on a screen 1000 pixels high is 100 pixels.
 */
using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>Draws the on-screen touch controls over everything else (window only).</summary>
internal static class TouchControlsView
{
    static readonly TextLayout label = new();

    public static void Draw(TouchControls t)
    {
        if (!t.enabled) return;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var size = new Vector2(w, h);
        // Positions here have y up from the bottom; raylib counts from the top, so y = 100 of 600
        // becomes 500.
        Vector2 ToRay(Vector2 p) => new(p.X, h - p.Y);
        var c = t.stickCenter * size;
        float r = t.stickRadius * h;
        Raylib.DrawCircleV(ToRay(c), r, new Raylib_cs.Color(255, 255, 255, 40));
        Raylib.DrawCircleLinesV(ToRay(c), r, new Raylib_cs.Color(255, 255, 255, 120));
        Raylib.DrawCircleV(ToRay(c + t.stick * r), r * 0.4f, new Raylib_cs.Color(255, 255, 255, t.stickActive ? 160 : 90));
        var font = Font.Default;
        foreach (var b in t.buttons)
        {
            var bc = b.center * size;
            float br = b.radius * h;
            Raylib.DrawCircleV(ToRay(bc), br, new Raylib_cs.Color(255, 255, 255, b.held ? 130 : 50));
            Raylib.DrawCircleLinesV(ToRay(bc), br, new Raylib_cs.Color(255, 255, 255, 140));
            float fs = MathF.Max(10f, br * 0.45f);
            label.Build(b.label, font, fs, FontStyle.Bold, false, new Rect(0, 0, br * 2, br * 2), TextAnchor.MiddleCenter,
                HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f);
            // Text takes the box's top-left corner with y up, hence minus br in x but plus br in
            // y.
            UIDraw.Begin().Text(font, label.glyphs, bc.X - br, bc.Y + br, 1f, Color.white, 0.9f);
        }
    }
}
