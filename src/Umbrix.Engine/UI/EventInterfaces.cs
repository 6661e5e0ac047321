/*
 * Defines the contract between the UI event sender and components: one small interface per event,
 * and the data objects passed to them. A component takes part by implementing the interfaces it
 * wants, and ExecuteEvents finds it by type. The data class has to match the event: pointer events
 * carry PointerEventData, moves carry AxisEventData, and the selection, submit and cancel events
 * carry the base class.
 */
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>Marks a component that receives UI events.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>
/// The interface does not limit which mouse button was used; Button and Dropdown test
/// eventData.button themselves and ignore all but the left one.
/// </summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
/// <summary>
/// A handler that acts on the cancel calls Use, as an open Dropdown does; a closed one leaves the
/// event unused.
/// </summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }

/// <summary>Data of any UI event: whether a handler used it up.</summary>
public class BaseEventData
{
    /// <summary>
    /// Handlers can set this only through Use and cannot clear it; only engine code can, through
    /// Reset, which lets one data object serve several events.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    /// <summary>
    /// Looked up at each read, not stored with the event, so it follows selection changes made by
    /// earlier handlers. Reading it also adds an EventSystem when the scene has none.
    /// </summary>
    public GameObject? selectedObject => EventSystem.current?.currentSelectedGameObject;
}

public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>A navigation step (arrow keys).</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir;
    public Vector2 moveVector;
}

/// <summary>What the pointer hit.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;
    /// <summary>
    /// A default result has no object and so counts as a miss.
    /// </summary>
    public bool isValid => gameObject != null;
}

/// <summary>
/// One pointer's state as UI handlers see it. Positions are screen pixels from the bottom-left
/// corner (the same as <c>Input.mousePosition</c> and as UI objects' world positions).
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    /// <summary>
    /// Null means the pointer is over no UI element; EventSystem.IsPointerOverGameObject relies on
    /// this.
    /// </summary>
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public GameObject? lastPress;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public int pointerId = -1;
    /// <summary>
    /// The list itself is fixed for the life of the data object; only its contents change.
    /// </summary>
    public readonly List<GameObject> hovered = [];

    /// <summary>
    /// Comparing the squared length avoids a square root and gives the same answer, since it is
    /// zero only when both parts are.
    /// </summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;
}
