/*
 * Keeps one PointerEventData per finger or mouse between frames, so a press, drag or hover begun
 * in one frame can be finished in a later one. Process is the per-frame entry: it picks touches or
 * the mouse, refreshes that pointer's position and casts it, then runs press, release, hover and
 * drag steps. The cast must come first, because those steps read their target from
 * PointerCurrentRaycast. Press stores who took the press and who would take a drag; Drag and
 * Release act on those stored objects, and Release clears them. Handlers are reached through
 * EventDispatch, which skips dead targets and logs exceptions.
 */
using Engine.Core;
using Engine.Input;
using static Engine.UI.EventDispatch;

namespace Engine.UI;

/// <summary>
/// Turns touches and the mouse into interface events. Every frame, right after input is read, the
/// current event system (the one enabled last) casts each pointer into the canvases, sends enter and
/// exit as the topmost hit changes, and routes press, release, click, drag, drop and wheel events to
/// the first object from the hit upwards that handles them. Touches take precedence: the mouse is
/// followed only while no finger is down. It also keeps the selected object (the last pressed
/// button-like control).
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const int DefaultDragThreshold = 10;

    [Serialized]
    private int pixelDragThreshold = DefaultDragThreshold;

    /// <summary>
    /// Keyed by finger id or the mouse's id. A finger's entry goes when its touch ends, while the
    /// mouse's stays until the system is disabled.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = new();
    /// <summary>
    /// Scratch list refilled by each cast; what must outlive the cast is copied into the pointer's
    /// data.
    /// </summary>
    private readonly List<RaycastResult> hits = new();
    private SceneObject? selected;

    /// <summary>The current engine's event system; null when none is enabled.</summary>
    public static EventSystem? Current => UISystem.Current.CurrentEventSystem;

    /// <summary>How far in pixels a pointer must move from its press before a drag begins.</summary>
    public int PixelDragThreshold
    {
        get => pixelDragThreshold;
        set => pixelDragThreshold = Math.Max(0, value);
    }

    public SceneObject? CurrentSelectedObject => IsAlive(selected) ? selected : null;

    public void SetSelectedObject(SceneObject? obj) => selected = obj;

    /// <summary>Every graphic hit under <paramref name="eventData"/>'s position by any enabled raycaster, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UISystem.Of(OwnerContext);
        // One snapshot serves all raycasters. They append to the same list, so it is cleared once
        // before them and sorted once after, which orders hits across canvases.
        var snapshot = ui.Snapshot();
        foreach (var raycaster in ui.Raycasters.ToArray())
        {
            raycaster.RaycastInto(snapshot, eventData.Position, results);
        }

        UISnapshot.SortTopmostFirst(results);
    }

    protected override void OnEnable() => UISystem.Of(OwnerContext).Register(this);

    protected override void OnDisable()
    {
        UISystem.Of(OwnerContext).Unregister(this);
        // Drops unfinished presses, drags and hovers, so after re-enabling, pointers start from
        // fresh data.
        pointers.Clear();
    }

    internal void Process()
    {
        var input = UISystem.Of(OwnerContext).Input;
        if (input.Touches.Count > 0)
        {
            foreach (var touch in input.Touches)
            {
                ProcessTouch(touch);
            }
        }
        else if (input.MousePresent)
        {
            ProcessMouse(input);
        }
    }

    private void ProcessTouch(Touch touch)
    {
        var pressed = touch.Phase == TouchPhase.Began;
        var data = Pointer(touch.FingerId);
        data.Position = touch.Position;
        data.Delta = pressed ? default : touch.DeltaPosition;
        data.ScrollDelta = default;
        CastPointer(data);

        if (pressed)
        {
            Press(data);
        }

        // Release runs before the exit, so up, click and drop handlers are called while the finger
        // still counts as hovering. Removing the entry lets a reused finger id start clean, and
        // returning early means the lifting frame sends no drag event.
        if (touch.Phase == TouchPhase.Ended)
        {
            Release(data);
            // A lifted finger is over nothing.
            HandleEnterExit(data, null);
            pointers.Remove(touch.FingerId);
            return;
        }

        HandleEnterExit(data, data.PointerCurrentRaycast.SceneObject);
        Drag(data);
    }

    private void ProcessMouse(InputState input)
    {
        var data = Pointer(PointerEventData.MousePointerId);
        data.Position = input.MousePosition;
        data.Delta = input.MouseDelta;
        data.ScrollDelta = input.ScrollDelta;
        CastPointer(data);

        if (input.GetMouseButtonDown(0))
        {
            Press(data);
        }

        // Checked after the press, not instead of it, so a button pressed and released within one
        // frame still completes a click.
        if (input.GetMouseButtonUp(0))
        {
            Release(data);
        }

        HandleEnterExit(data, data.PointerCurrentRaycast.SceneObject);
        // After a release this does nothing, because Release has cleared PointerDrag.
        Drag(data);
        if (data.IsScrolling)
        {
            var scrolled = GetEventHandler<IScrollHandler>(data.PointerCurrentRaycast.SceneObject);
            ExecuteHierarchy(scrolled, data, ScrollHandler);
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { PointerId = id, Button = PointerButton.Left };
            pointers.Add(id, data);
        }

        return data;
    }

    private void CastPointer(PointerEventData data)
    {
        RaycastAll(data, hits);
        data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
    }

    private void Press(PointerEventData data)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        data.EligibleForClick = true;
        data.Delta = default;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing a child of the selected control, such as its label, keeps the selection;
        // pressing elsewhere clears it. This happens before the down handlers run, so a selection
        // they make survives.
        if (SelectableAt(current) != CurrentSelectedObject)
        {
            SetSelectedObject(null);
        }

        // A new finger has hovered over nothing yet, so this gives objects their enter event
        // before the down event.
        HandleEnterExit(data, current);
        // The nearest down handler takes the press; the nearest click handler is the fallback.
        // Release compares this object with the nearest click handler, so a child handling down
        // and a parent handling click yield no click.
        data.PointerPress = ExecuteHierarchy(current, data, PointerDownHandler) ?? GetEventHandler<IPointerClickHandler>(current);
        data.RawPointerPress = current;
        data.PointerDrag = GetEventHandler<IDragHandler>(current);
        Execute(data.PointerDrag, data, InitializePotentialDragHandler);
    }

    private static void Release(PointerEventData data)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        // Up goes to the object that took the press, even if the pointer has since moved off it.
        Execute(data.PointerPress, data, PointerUpHandler);
        if (data.PointerPress is not null && data.PointerPress == GetEventHandler<IPointerClickHandler>(current) && data.EligibleForClick)
        {
            Execute(data.PointerPress, data, PointerClickHandler);
        }
        else if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteHierarchy(current, data, DropHandler);
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        // End-drag follows drop, and the drag fields are reset last, so handlers of both events
        // still see Dragging and PointerDrag set.
        if (data.PointerDrag is not null && data.Dragging)
        {
            Execute(data.PointerDrag, data, EndDragHandler);
        }

        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving || !IsAlive(data.PointerDrag))
        {
            return;
        }

        // The frame that passes the threshold sends begin-drag and then the first drag event.
        if (!data.Dragging && PassedThreshold(data))
        {
            Execute(data.PointerDrag, data, BeginDragHandler);
            data.Dragging = true;
        }

        if (!data.Dragging)
        {
            return;
        }

        // The drag takes the gesture over: whatever took the press lets go without a click.
        if (data.PointerPress != data.PointerDrag)
        {
            Execute(data.PointerPress, data, PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        Execute(data.PointerDrag, data, DragHandler);
    }

    private bool PassedThreshold(PointerEventData data)
    {
        // Press sets this flag before sending the potential-drag event, so turning it off from
        // then on lets the drag begin at the first movement.
        if (!data.UseDragThreshold)
        {
            return true;
        }

        float threshold = pixelDragThreshold;
        // Compares squares to avoid a root. With threshold 10, a move of (6, 8) gives 36 + 64 =
        // 100 and passes, while (6, 7) gives 85 and does not. The float threshold keeps a large
        // setting from overflowing when squared.
        return (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold;
    }

    /// <summary>Exits the objects the pointer left and enters the ones it came over, stopping at their common ancestor.</summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        // A destroyed object offers no parent chain to walk, so clearing it sends exits through
        // the Hovered list instead, and the new target's whole chain is then entered.
        if (!IsAlive(data.PointerEnter))
        {
            data.PointerEnter = null;
        }

        if (target is null || data.PointerEnter is null)
        {
            foreach (var hovered in data.Hovered.ToArray())
            {
                Execute(hovered, data, PointerExitHandler);
            }

            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == target)
        {
            return;
        }

        // Moving from A to B, both children of a panel, exits A and enters B; the panel hears
        // nothing. With no common ancestor, both loops run to the root.
        var common = CommonAncestor(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            Execute(t.SceneObject, data, PointerExitHandler);
            data.Hovered.Remove(t.SceneObject);
        }

        // Changed between the loops, so exit handlers still see the old object here and enter
        // handlers the new one.
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            Execute(t.SceneObject, data, PointerEnterHandler);
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject b)
    {
        for (var ta = a?.Transform; ta is not null; ta = ta.Parent)
        {
            if (b.Transform.IsChildOf(ta))
            {
                return ta.SceneObject;
            }
        }

        return null;
    }

    private static SceneObject? SelectableAt(SceneObject? obj)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (UIBehaviour.LiveComponent<Selectable>(t.SceneObject) is not null)
            {
                return t.SceneObject;
            }
        }

        return null;
    }
}
