using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.UI;

/// <summary>What a pointer notice carries, in screen pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public GameObject? PointerPress;
    public bool Dragging;
}

/// <summary>Told when a press and release both land on this object (or a child without its own handler).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Told when the pointer comes over this object or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Told when the pointer leaves this object and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Told while the pointer, pressed on this object, moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);

    /// <summary>False when the drag should follow the pointer at once, without a few pixels of slack.</summary>
    bool UsesDragThreshold => true;
}

/// <summary>Told of mouse-wheel turns while the pointer is over this object.</summary>
public interface IScrollHandler { void OnScroll(float amount); }
