/*
 * Builds canvases and widgets for the UI tests, which import these helpers statically. Child is
 * the common step: it parents a new object and then sizes it, and NewButton adds to its result.
 * Center turns a finished element into a screen point that scripted input can aim at.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UITestKit
{
    public static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0, bool scaled = false)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Without a scaler one canvas unit is one pixel, which tests that mix layout sizes with
        // pointer distances rely on.
        if (scaled) go.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        return canvas;
    }

    public static RectTransform Child(Component parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    public static Button NewButton(Component parent, string name, Vector2 at, Vector2 size)
    {
        var rt = Child(parent, name, at, size);
        // The Image gives pointer raycasts something to hit; a Button draws nothing itself.
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Throws if the object has no RectTransform.
    /// </summary>
    public static Vector2 Center(Component c) => c.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;
}
