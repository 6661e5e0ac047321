/*
 * Checks pointer events and alpha fades on a headless host that moves on when a test steps it. The
 * tests build a small canvas, queue pointer moves on the scripted input, step the host, and then
 * read what happened. Slot, Item and HoverLog are probe components that write short strings to the
 * shared static events list, so an assertion on that list checks both which handlers ran and their
 * order. The fade tests read the canvas renderer's alpha instead, at times counted in steps.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.UITestKit;

namespace Umbrix.Engine.Tests;

public class DragAndFadeTests
{
    /// <summary>
    /// A step is 0.02 s, and the fade tests rely on it: a 0.5 s fade takes 25 steps. Changing it
    /// changes the expected alphas below.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);
    readonly ScriptedInput input;
    /// <summary>
    /// Static because the nested components have no reference to the test instance. The constructor
    /// must clear it, or events from an earlier test would fail the next one.
    /// </summary>
    static readonly List<string> events = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one and clears global
    /// engine state, the log and the event list before a new scripted input is installed.
    /// </summary>
    public DragAndFadeTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        events.Clear();
        input = ScriptedInput.Install();
    }

    /// <summary>An inventory-like slot: records clicks and drops.</summary>
    public sealed class Slot : MonoBehaviour, IDropHandler, IPointerClickHandler
    {
        public void OnDrop(PointerEventData e) => events.Add($"drop:{name}:{e.pointerDrag?.name}");
        public void OnPointerClick(PointerEventData e) => events.Add($"click:{name}");
    }

    /// <summary>An item that follows the pointer while dragged and lets hits through to the slot beneath.</summary>
    public sealed class Item : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        Vector2 offset;
        public void OnBeginDrag(PointerEventData e)
        {
            events.Add("begin");
            // Remembers where the item was grabbed, so that OnDrag can move it without a jump that
            // would centre it on the pointer.
            offset = e.position - new Vector2(transform.position.X, transform.position.Y);
            GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        }
        public void OnDrag(PointerEventData e)
        {
            // Folds a run of moves into a single "drag" entry, so the expected list doesn't depend
            // on the frame count. Reading the last entry needs a non-empty list, which OnBeginDrag
            // guarantees by logging "begin" first.
            if (events[^1] != "drag") events.Add("drag");
            transform.position = new Vector3(e.position - offset, 0);
        }
        public void OnEndDrag(PointerEventData e)
        {
            events.Add("end");
            // Without this the item would stay invisible to raycasts and couldn't be picked up a
            // second time.
            GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        }
    }

    [Fact]
    public void A_drag_from_one_slot_to_another_delivers_begin_drag_drop_on_the_target_and_end()
    {
        var canvas = NewCanvas();
        var from = Child(canvas, "SlotA", new Vector2(-100, 0), new Vector2(60, 60));
        from.gameObject.AddComponent<Image>();
        from.gameObject.AddComponent<Slot>();
        var to = Child(canvas, "SlotB", new Vector2(100, 0), new Vector2(60, 60));
        to.gameObject.AddComponent<Image>();
        to.gameObject.AddComponent<Slot>();
        // The item is a child of the slot and has no click handler of its own, which is why the
        // later click on it is logged by SlotA.
        var item = Child(from, "Key", Vector2.Zero, new Vector2(50, 50));
        item.gameObject.AddComponent<Image>();
        item.gameObject.AddComponent<CanvasGroup>();
        item.gameObject.AddComponent<Item>();
        host.Step();

        // The slots are 200 px apart, so five frames move 40 px each. The extra steps below leave
        // time for the press and the release.
        input.Drag(Center(from), Center(to), frames: 5);
        host.Step(8);
        Assert.Equal(["begin", "drag", "drop:SlotB:Key", "end"], events);
        // The item followed the pointer from where the drag began (the first 40-px step).
        Assert.Equal(Center(to) - new Vector2(40, 0), Center(item));

        // A plain click on the item reaches the slot that holds it; no drag events.
        events.Clear();
        input.Click(Center(from));
        host.Step(2);
        Assert.Equal(["click:SlotA"], events);
    }

    [Fact]
    public void Pointer_enter_and_exit_follow_the_hovered_chain()
    {
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel", Vector2.Zero, new Vector2(300, 300));
        panel.gameObject.AddComponent<Image>();
        panel.gameObject.AddComponent<HoverLog>();
        // Nested inside Panel, so hovering Inner also counts as hovering Panel. The log expects
        // the innermost object first.
        var inner = Child(panel, "Inner", Vector2.Zero, new Vector2(50, 50));
        inner.gameObject.AddComponent<Image>();
        inner.gameObject.AddComponent<HoverLog>();
        host.Step();
        input.SetMousePosition(Center(inner));
        host.Step();
        // 100 px to the side is beyond Inner's half width of 25 but within Panel's 150, so Inner
        // exits and Panel gets no second enter.
        input.SetMousePosition(Center(inner) + new Vector2(100, 0));
        host.Step();
        input.SetMousePosition(10, 10);
        host.Step();
        Assert.Equal(["enter:Inner", "enter:Panel", "exit:Inner", "exit:Panel"], events);
    }

    public sealed class HoverLog : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerEnter(PointerEventData e) => events.Add("enter:" + name);
        public void OnPointerExit(PointerEventData e) => events.Add("exit:" + name);
    }

    [Fact]
    public void A_cross_fade_on_game_time_stalls_at_time_scale_zero_and_one_on_unscaled_time_does_not()
    {
        var canvas = NewCanvas();
        var scaled = Child(canvas, "Hint", Vector2.Zero, new Vector2(100, 20)).gameObject.AddComponent<Text>();
        var unscaled = Child(canvas, "Save", Vector2.Zero, new Vector2(100, 20)).gameObject.AddComponent<Text>();
        host.Step();
        scaled.CrossFadeAlpha(0.1f, 0.5f, false);
        unscaled.CrossFadeAlpha(0.1f, 0.5f, true);
        host.Step(10);   // 0.2 s
        // 0.2 s of 0.5 s is 0.4 of the way from 1 to 0.1, giving 0.64.
        Assert.Equal(1f - 0.9f * 0.4f, scaled.canvasRenderer.GetAlpha(), 3);
        Time.timeScale = 0f;
        host.Step(10);
        Assert.Equal(1f - 0.9f * 0.4f, scaled.canvasRenderer.GetAlpha(), 3);
        // The unscaled fade has now run 0.4 s, or 0.8 of its length, and stands at 0.28 while the
        // scaled one is still at 0.64.
        Assert.Equal(1f - 0.9f * 0.8f, unscaled.canvasRenderer.GetAlpha(), 3);
        host.Step(20);
        Assert.Equal(0.1f, unscaled.canvasRenderer.GetAlpha(), 4);
        Time.timeScale = 1f;
        // Adds 0.4 s to the 0.2 s already counted, which passes the 0.5 s length, so the fade must
        // stop at its target and not overshoot.
        host.Step(20);
        Assert.Equal(0.1f, scaled.canvasRenderer.GetAlpha(), 4);
        // The fade leaves the colour the game set alone.
        Assert.Equal(1f, scaled.color.a);
    }

    [Fact]
    public void A_fade_on_a_hidden_graphic_lands_at_once_and_a_new_fade_starts_from_where_the_last_stopped()
    {
        var canvas = NewCanvas();
        var text = Child(canvas, "T", Vector2.Zero, new Vector2(100, 20)).gameObject.AddComponent<Text>();
        host.Step();
        text.CrossFadeAlpha(0f, 1f, false);
        host.Step(25);   // half way
        // Replaces the running fade, which would otherwise go on towards 0. The 25 steps that
        // follow are exactly its 0.5 s.
        text.CrossFadeAlpha(1f, 0.5f, false);
        host.Step(25);
        Assert.Equal(1f, text.canvasRenderer.GetAlpha(), 3);
        text.gameObject.SetActive(false);
        text.CrossFadeAlpha(0.25f, 3f, false);
        // No step comes between the call and this check, so the alpha must be set inside
        // CrossFadeAlpha itself despite the 3 s duration.
        Assert.Equal(0.25f, text.canvasRenderer.GetAlpha());
    }
}
