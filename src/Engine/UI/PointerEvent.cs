using System.Numerics;

namespace Shadeborn.Engine.UI;

/// <summary>
/// What a pointer did, handed to the handlers of the object it reached. The canvas reuses one per
/// pointer: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(int id) { PointerId = id; }

    /// <summary>The pointer's id: the mouse is 0, fingers and script pointers their own ids.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Canvas pixels, origin lower left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The wheel reading, for scroll events.</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The top-most object under the pointer (null over nothing).</summary>
    public SceneObject? Hit { get; internal set; }
    /// <summary>True once the pointer has moved while pressed.</summary>
    public bool Dragging { get; internal set; }
}

/// <summary>Receives a pointer going down on the object (or on a child without its own handler).</summary>
public interface IPointerPressHandler { void OnPointerPressed(PointerEvent e); }

/// <summary>Receives the release of a pointer that went down on the object, wherever it is released.</summary>
public interface IPointerReleaseHandler { void OnPointerReleased(PointerEvent e); }

/// <summary>Receives a click: pressed and released over the same object.</summary>
public interface IPointerClickHandler { void OnPointerClicked(PointerEvent e); }

public interface IPointerEnterHandler { void OnPointerEntered(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExited(PointerEvent e); }

/// <summary>Receives the first movement of a pointer pressed on the object.</summary>
public interface IDragStartHandler { void OnDragStarted(PointerEvent e); }
/// <summary>Receives every movement of a pointer pressed on the object.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IDragEndHandler { void OnDragEnded(PointerEvent e); }

/// <summary>Receives the wheel while the primary pointer is over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }
