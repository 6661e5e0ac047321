/*
 * Builds one canvas in Setup and then measures two separate things on it: a whole Runtime.Frame
 * with the pointer at a new place, and a batch of input queries that runs no frame. Both rely on
 * the runtime state Setup leaves behind, including the installed ScriptedInput that Frame steers.
 * The pointer position carries over from one Frame call to the next, so successive calls do not
 * repeat the same hover.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// The UI's per-frame cost headless (layout, raycast, hover, tints): an inventory-sized canvas of
/// 16 grid slots with icons and amounts, 10 menu buttons with captions, a slider and a drop-down,
/// with the pointer moving over it every frame; and key queries by name.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    ScriptedInput input = null!;
    float x;

    /// <summary>
    /// Parents the new object before adding its RectTransform, and returns the transform so that
    /// callers can hang graphics or further nodes on it.
    /// </summary>
    static RectTransform Node(Component parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        input = ScriptedInput.Install();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<CanvasScaler>();
        var slots = Node(canvas, "Slots", new Vector2(-300, 0), new Vector2(260, 260));
        var grid = slots.gameObject.AddComponent<GridLayoutGroup>();
        // Four 60-wide cells and three 4-wide gaps take 252 of the panel's 260, leaving room for
        // the 16 slots as 4 by 4.
        grid.cellSize = new Vector2(60, 60);
        grid.spacing = new Vector2(4, 4);
        for (int i = 0; i < 16; i++)
        {
            var slot = Node(slots, "Slot" + i, Vector2.Zero, Vector2.One);
            slot.gameObject.AddComponent<Image>();
            var icon = Node(slot, "Item", Vector2.Zero, new Vector2(48, 48));
            icon.gameObject.AddComponent<Image>();
            var amount = Node(icon, "Amount", new Vector2(10, -14), new Vector2(30, 20)).gameObject.AddComponent<Text>();
            amount.text = (i * 3).ToString();
        }
        for (int i = 0; i < 10; i++)
        {
            var b = Node(canvas, "Button" + i, new Vector2(300, 250 - i * 50), new Vector2(220, 40));
            b.gameObject.AddComponent<Image>();
            b.gameObject.AddComponent<Button>();
            Node(b, "Label", Vector2.Zero, new Vector2(220, 40)).gameObject.AddComponent<Text>().text = "Menu entry " + i;
        }
        var s = Node(canvas, "Volume", new Vector2(0, -300), new Vector2(300, 20));
        s.gameObject.AddComponent<Image>();
        s.gameObject.AddComponent<Slider>();
        var d = Node(canvas, "Quality", new Vector2(0, -250), new Vector2(300, 30));
        d.gameObject.AddComponent<Image>();
        d.gameObject.AddComponent<Dropdown>().AddOptions(["Low", "Medium", "High"]);
        // Runs a few frames here so that first-frame work stays out of the measurement.
        for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// The 70 graphics are 16 slots with three each (48), 10 buttons with two each (20), and one
    /// image each for the slider and the drop-down.
    /// </summary>
    [Benchmark(Description = "UI frame, 70 graphics, pointer moving")]
    public void Frame()
    {
        // Sweeps in steps of 7: 1197 goes to 1204, which is past 1200, so the next call starts
        // again at 0.
        x = x > 1200 ? 0 : x + 7;
        input.SetMousePosition(x, 360);
        Runtime.Frame(1f / 60f);
    }

    [Benchmark(Description = "100 key queries by name")]
    public int KeysByName()
    {
        int n = 0;
        // Twenty rounds of five queries make the 100; the sum is returned so that the calls are
        // not dropped as unused.
        for (int i = 0; i < 20; i++)
        {
            if (Input.GetKey("w")) n++;
            if (Input.GetKeyDown("Left Control")) n++;
            if (Input.GetKeyUp("mouse 0")) n++;
            if (Input.GetButton("Fire2")) n++;
            n += (int)Input.GetAxis("Horizontal");
        }
        return n;
    }
}
