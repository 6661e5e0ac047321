/*
 * Reads the mouse, keys and gamepad once per Process call and sends the matching events to UI
 * objects through ExecuteEvents. ProcessPointer finds the graphic under the pointer, then runs
 * press, drag, release and hover in that order; ProcessKeys afterwards serves the selection, which
 * a press may have just changed. Press, drag and hover state lives between frames in the shared
 * ui.pointer, so the steps depend on what earlier frames left there. Key and stick repeat timers
 * are kept here and run on unscaled time, so they go on while the game is paused.
 */
using System.Numerics;

namespace Umbrix.Engine;


/// <summary>
/// Turns this frame's pointer and keys into UI events: enter/exit along the hovered chain,
/// press (which also selects or deselects), release, click, drag begin/drag/end with drop on the
/// object under the pointer, scroll, and arrow/Enter/Escape navigation of the selection. Only the
/// left button presses, clicks and drags. While the cursor is locked the pointer is nowhere.
/// </summary>
internal sealed class PointerProcessor(UISystem ui)
{
    readonly List<GameObject> newChain = [];
    readonly AxisEventData axis = new();
    readonly BaseEventData baseData = new();
    Vector2 lastPosition;
    /// <summary>
    /// False after a frame without a pointer, so its return gives a zero delta and not a jump from
    /// (-1, -1).
    /// </summary>
    bool hadPosition;
    KeyCode repeatKey;
    float repeatAt;

    PointerEventData P => ui.pointer;

    /// <summary>
    /// Forgets the hover, press and repeat state without sending exit, up or end-drag events to the
    /// objects involved.
    /// </summary>
    public void Reset()
    {
        var p = P;
        p.hovered.Clear();
        p.pointerEnter = p.pointerPress = p.rawPointerPress = p.pointerDrag = p.lastPress = null;
        p.dragging = p.eligibleForClick = false;
        p.clickCount = 0;
        hadPosition = false;
        repeatKey = KeyCode.None;
        stickDirection = MoveDirection.None;
    }

    public void Process()
    {
        if (EventSystem.inputBlocked) return;
        ProcessPointer();
        ProcessKeys();
    }

    void ProcessPointer()
    {
        var p = P;
        bool present = Input.mousePresent && Cursor.lockState != CursorLockMode.Locked;
        var pos = present ? new Vector2(Input.mousePosition.X, Input.mousePosition.Y) : new Vector2(-1f, -1f);
        p.Reset();
        p.position = pos;
        p.delta = hadPosition && present ? pos - lastPosition : Vector2.Zero;
        p.scrollDelta = Input.mouseScrollDelta;
        p.button = PointerEventData.InputButton.Left;
        lastPosition = pos;
        hadPosition = present;

        var hitGraphic = present ? ui.RaycastTop(pos) : null;
        var hit = hitGraphic?.gameObject;
        p.pointerCurrentRaycast = new RaycastResult { gameObject = hit, screenPosition = pos };

        bool pressed = present && Input.GetMouseButtonDown(0);
        // A recorded press with the button no longer held also counts as a release. This catches a
        // button let go during frames that Process skipped because input was blocked.
        bool released = Input.GetMouseButtonUp(0) || (!Input.GetMouseButton(0) && p.pointerPress != null && !pressed);

        // A button pressed and let go within one frame runs both Press and Release, so a very
        // quick click is not lost.
        if (pressed) Press(p, hit, pos);
        if (!pressed && !released && Input.GetMouseButton(0)) Drag(p, pos);
        if (released) Release(p, hit);

        // Enter and exit after a release, so a drop lands before the hover moves on.
        EnterExit(p, hit);

        if (present && p.scrollDelta != Vector2.Zero) ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.scrollHandler);
    }

    void Press(PointerEventData p, GameObject? hit, Vector2 pos)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        // Set before initializePotentialDrag is sent below, so a handler can turn the threshold
        // off for this press.
        p.useDragThreshold = true;
        p.pressPosition = pos;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        // Pressing anything but the current selection lets go of the selection.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (selectHandler != ui.selected) ui.SetSelected(null);

        // The press belongs to the object that handled pointer-down, or else to the click handler
        // found for the hit, so an object that only listens for clicks still gets them.
        var press = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        // The time runs from press to press. Presses on one object at 1.0, 1.2 and 1.4 s count 1,
        // 2, 3; the next at 1.8 s starts again at 1.
        if (press != null && press == p.lastPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = press;
        p.rawPointerPress = hit;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    void Drag(PointerEventData p, Vector2 pos)
    {
        if (p.pointerDrag == null) return;
        if (!p.dragging)
        {
            float threshold = EventSystem.Existing?.pixelDragThreshold ?? 10;
            // Squared lengths are compared to spare the root: with a threshold of 10, a move of
            // (6, 8) gives 100 and starts the drag.
            if (!p.useDragThreshold || (pos - p.pressPosition).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
                p.dragging = true;
            }
        }
        if (!p.dragging) return;
        // A drag taken over by another object ends the press without a click.
        if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
        {
            // The pressed object gets its pointer-up now; clearing pointerPress keeps Release from
            // sending a second one.
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        // The frame that begins the drag also sends this event if the pointer moved, so that
        // movement is not lost.
        if (p.delta != Vector2.Zero) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    void Release(PointerEventData p, GameObject? hit)
    {
        // Handlers see pointer-up, then click, then drop, then end-drag. The drop comes before
        // end-drag so the target is told while the drag is still in progress.
        if (p.pointerPress != null) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // A click needs the same object at both ends: letting go over something else only sends
        // pointer-up.
        if (p.pointerPress != null && p.pointerPress == clickHandler && p.eligibleForClick && !p.dragging)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        if (p.pointerDrag != null && p.dragging)
        {
            if (hit != null) ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.dropHandler);
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        }
        // Kept for the click count of the next press. It is null when a drag took the press over,
        // so counting then starts at 1.
        p.lastPress = p.pointerPress;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    void EnterExit(PointerEventData p, GameObject? hit)
    {
        newChain.Clear();
        // The chain runs from the hit object up to its root. Moving between two children of one
        // panel therefore exits one child and enters the other, while the panel stays in both
        // chains and gets nothing.
        for (var t = hit?.transform; t != null; t = t.parent) newChain.Add(t.gameObject);
        var old = p.hovered;
        for (int i = 0; i < old.Count; i++)
        {
            var go = old[i];
            // Objects destroyed while hovered are passed over and leave the list when it is
            // refilled below.
            if (!newChain.Contains(go) && go != null && !go.isDestroyed) ExecuteEvents.Execute(go, p, ExecuteEvents.pointerExitHandler);
        }
        for (int i = 0; i < newChain.Count; i++)
        {
            var go = newChain[i];
            if (!old.Contains(go)) ExecuteEvents.Execute(go, p, ExecuteEvents.pointerEnterHandler);
        }
        // The list is pointer.hovered itself, so handlers called above still saw the previous
        // chain. Its contents are copied because newChain is reused next frame.
        old.Clear();
        old.AddRange(newChain);
        p.pointerEnter = hit;
    }

    void ProcessKeys()
    {
        var es = EventSystem.Existing;
        if (es != null && !es.sendNavigationEvents) return;
        var sel = ui.selected;
        if (sel != null && !sel.isDestroyed)
        {
            baseData.Reset();
            // This goes first so the selection can claim the keys: a focused InputField marks the
            // event used, and arrows, submit and cancel are then skipped for the frame.
            ExecuteEvents.Execute(sel, baseData, ExecuteEvents.updateSelectedHandler);
            if (baseData.used) return;   // a text field took the keys this frame
        }

        var dir = ArrowThisFrame();
        if (dir != MoveDirection.None)
        {
            // With nothing selected the arrow only picks a starting object; moving begins with the
            // next step.
            if (sel == null) SelectFirst(es);
            else
            {
                axis.Reset();
                axis.moveDir = dir;
                axis.moveVector = dir switch
                {
                    MoveDirection.Left => new Vector2(-1, 0),
                    MoveDirection.Right => new Vector2(1, 0),
                    MoveDirection.Up => new Vector2(0, 1),
                    _ => new Vector2(0, -1),
                };
                ExecuteEvents.Execute(sel, axis, ExecuteEvents.moveHandler);
            }
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Gamepad.GetButtonDown(PadButton.A))
        {
            // Read again and not taken from sel, because the arrow step above may have changed the
            // selection.
            if (ui.selected != null)
            {
                // A is also the pad's jump: a press that chose something on screen is the menu's alone.
                if (Gamepad.GetButtonDown(PadButton.A) && ui.selected.activeInHierarchy) InputSystem.Instance.Swallow(Gamepad.Key(PadButton.A));
                baseData.Reset();
                ExecuteEvents.Execute(ui.selected, baseData, ExecuteEvents.submitHandler);
            }
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Gamepad.GetButtonDown(PadButton.B))
        {
            // A submit in the same frame may have left the event used, which would wrongly hold
            // back RaiseBack.
            baseData.Reset();
            if (ui.selected != null) ExecuteEvents.Execute(ui.selected, baseData, ExecuteEvents.cancelHandler);
            // An open list or a text field that took the Escape keeps the menu where it is.
            if (!baseData.used) EventSystem.RaiseBack();
        }
    }

    MoveDirection ArrowThisFrame()
    {
        // The first direction found wins, so Up beats Left when both go down in one frame. The
        // stick is asked only when no key gave a step.
        var d = Pressed(KeyCode.UpArrow, MoveDirection.Up);
        if (d == MoveDirection.None) d = Pressed(KeyCode.DownArrow, MoveDirection.Down);
        if (d == MoveDirection.None) d = Pressed(KeyCode.LeftArrow, MoveDirection.Left);
        if (d == MoveDirection.None) d = Pressed(KeyCode.RightArrow, MoveDirection.Right);
        if (d == MoveDirection.None) d = Pressed(Gamepad.Key(PadButton.DPadUp), MoveDirection.Up);
        if (d == MoveDirection.None) d = Pressed(Gamepad.Key(PadButton.DPadDown), MoveDirection.Down);
        if (d == MoveDirection.None) d = Pressed(Gamepad.Key(PadButton.DPadLeft), MoveDirection.Left);
        if (d == MoveDirection.None) d = Pressed(Gamepad.Key(PadButton.DPadRight), MoveDirection.Right);
        if (d == MoveDirection.None) d = StickStep();
        return d;
    }

    // A held arrow repeats after half a second, ten steps a second.
    MoveDirection Pressed(KeyCode key, MoveDirection dir)
    {
        float now = Time.unscaledTime;
        if (Input.GetKeyDown(key))
        {
            // One repeat slot serves all the keys, so the key pressed last takes over the
            // repeating. Pressed at 2.0 s, it steps at once, then from 2.5 s and about every 0.1
            // s.
            repeatKey = key;
            repeatAt = now + 0.5f;
            return dir;
        }
        if (repeatKey == key && Input.GetKey(key) && now >= repeatAt)
        {
            // Counted from now and not from the missed time, so a long frame gives one step and no
            // burst.
            repeatAt = now + 0.1f;
            return dir;
        }
        if (repeatKey == key && !Input.GetKey(key)) repeatKey = KeyCode.None;
        return MoveDirection.None;
    }

    MoveDirection stickDirection;
    float stickRepeatAt;

    // The left stick pushed past half way steps like an arrow key held in its direction, with the
    // same repeat; it has to come back near the middle before it steps a new way.
    MoveDirection StickStep()
    {
        var v = Gamepad.leftStickRaw;
        var dir = MoveDirection.None;
        // The larger axis decides, and an exact diagonal goes to up or down.
        if (v.Length() > Gamepad.ActivityThreshold)
            dir = MathF.Abs(v.Y) >= MathF.Abs(v.X) ? (v.Y > 0f ? MoveDirection.Up : MoveDirection.Down)
                                                   : (v.X > 0f ? MoveDirection.Right : MoveDirection.Left);
        float now = Time.unscaledTime;
        if (dir == MoveDirection.None)
        {
            // Between 0.6 of the threshold and the threshold itself the direction is remembered,
            // so a stick trembling at the edge does not step again each time it crosses.
            if (v.Length() < Gamepad.ActivityThreshold * 0.6f) stickDirection = MoveDirection.None;
            return MoveDirection.None;
        }
        // Swinging straight from one direction to another also lands here: it steps at once and
        // restarts the half-second wait.
        if (dir != stickDirection)
        {
            stickDirection = dir;
            stickRepeatAt = now + 0.5f;
            return dir;
        }
        if (now >= stickRepeatAt)
        {
            stickRepeatAt = now + 0.1f;
            return dir;
        }
        return MoveDirection.None;
    }

    void SelectFirst(EventSystem? es)
    {
        var first = es?.firstSelectedGameObject;
        if (first != null && first.activeInHierarchy) { ui.SetSelected(first); return; }
        // Else the selectable drawn topmost-first that the player can use, within an open list if any.
        var list = ui.DrawList;
        Selectable? best = null;
        for (int i = 0; i < list.Count && best == null; i++)
        {
            // The drawn graphic may be a label or icon inside a control, so the Selectable is
            // searched upwards from it.
            var s = list[i].gameObject.GetComponentInParent<Selectable>();
            if (s != null && s.IsActive() && s.IsInteractable() && ui.IsShownForNavigation(s) && s.navigation.mode != Navigation.Mode.None) best = s;
        }
        // If nothing qualifies the selection stays empty and the next arrow step searches again.
        if (best != null) ui.SetSelected(best.gameObject);
    }
}
