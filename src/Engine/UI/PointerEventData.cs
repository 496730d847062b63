using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// One pointer (a finger, or the mouse) as the event system tracks it through a gesture: positions in
/// screen pixels, what it is over, what it pressed and what it drags.
/// </summary>
public class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    /// <summary>Finger id for touches; <see cref="MousePointerId"/> for the mouse.</summary>
    public const int MousePointerId = -1;

    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement this frame; positive y is away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The topmost hit under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost hit when the press began.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (the one that got the latest enter).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (pointer down, or the click handler when nothing took the down).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that was hit by the press, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that will receive (or receives) the drag.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The objects that have had an enter and no exit yet, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool Dragging { get; set; }

    /// <summary>A press released over the object it pressed is a click, unless a drag took it over.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>When false the drag begins at the first movement; a handler of potential drags may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public bool IsScrolling => ScrollDelta.LengthSquared() > 0;
}
