using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>What a pointer ray hit on the UI: the topmost raycast-target graphic and its object.</summary>
public readonly record struct UiRaycastResult(GameObject? gameObject, Graphic? graphic)
{
    public bool isValid => gameObject is not null;
}

/// <summary>
/// The pointer's state handed to every handler. One object per event system, reused for every notification:
/// read it inside the handler, do not keep it. Positions are screen pixels (y down).
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(UiEventSystem system) => eventSystem = system;

    public UiEventSystem eventSystem { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame (y; positive is away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object that received the pointer-down (or would receive the click) of the current press.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object hit when the press began, before looking for handlers.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object receiving drag notifications of the current press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer.</summary>
    public GameObject? pointerEnter { get; internal set; }

    public UiRaycastResult pointerCurrentRaycast { get; internal set; }
    public UiRaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The press has moved past the drag threshold and a drag is running.</summary>
    public bool dragging { get; internal set; }

    /// <summary>Releasing over the pressed object will still click (false once a drag took the press over).</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>True while the pointer is held.</summary>
    public bool pressed { get; internal set; }
}

/// <summary>The pointer went down on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down on this object was released (wherever it is now), or a drag took the press over.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Pressed and released on this object without a drag taking the press over.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer entered this object's graphics or its children's.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left this object's graphics and its children's.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>A press began on an object that may be dragged (before any movement).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>The press moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The pointer was released at the end of a drag.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The wheel turned over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
