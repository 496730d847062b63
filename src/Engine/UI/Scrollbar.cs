using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A bar with a handle: <see cref="Size"/> is the handle's share of the bar, <see cref="Value"/> its
/// place (0..1 along <see cref="Direction"/>). The handle is laid out by setting its anchors inside
/// its parent, the sliding area, which it fills across; dragging it changes the value. However small
/// its share, the handle is drawn at least <see cref="MinimumHandleLength"/> long.
/// </summary>
public class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>A handle a fingertip or a mouse can still take hold of, in the sliding area's units.</summary>
    public const float DefaultMinimumHandleLength = 24f;

    [Serialized]
    private RectTransform? handleRect;

    [Serialized]
    private ScrollbarDirection direction = ScrollbarDirection.LeftToRight;

    [Serialized]
    private float value;

    [Serialized]
    private float size = 0.2f;

    [Serialized]
    private float minimumHandleLength = DefaultMinimumHandleLength;

    /// <summary>
    /// Distance along the axis from the handle's centre to the pressed point, in the sliding area's
    /// local units; 0 centres the handle on the pointer.
    /// </summary>
    private float grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>The shortest the handle is drawn, in the sliding area's units: a long list's share would be a sliver.</summary>
    public float MinimumHandleLength
    {
        get => minimumHandleLength;
        set
        {
            minimumHandleLength = Math.Max(0f, value);
            UpdateVisuals();
        }
    }

    public ScrollbarDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    private int Axis => direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Reset before any early return, so an offset from an earlier drag cannot shift this one.
        grabOffset = 0;
        var pressedAt = eventData.PressPosition;
        if (!CanDrag(eventData) || !TryPointerInArea(pressedAt, out var area, out var local))
        {
            return;
        }

        // Pressed on the handle: keep that grab point under the pointer instead of centring the handle on it.
        if (ScreenConversions.RectangleContainsScreenPoint(handleRect!, pressedAt, Canvas?.EventCamera))
        {
            var handleCentre = area.InverseTransformPoint(handleRect!.TransformPoint(new Vector3(handleRect.Rect.Center, 0)));
            grabOffset = Pick(local) - Pick(new Vector2(handleCentre.X, handleCentre.Y));
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!CanDrag(eventData) || !TryPointerInArea(eventData.Position, out var area, out var local))
        {
            return;
        }

        var rect = area.Rect;
        var length = Pick(rect.Size);
        var drawn = DrawnSize(area);
        var free = length * (1 - drawn);
        if (free <= 0)
        {
            return;
        }

        var handleStart = Pick(local) - grabOffset - Pick(rect.Min) - length * drawn / 2;
        var fraction = Math.Clamp(handleStart / free, 0f, 1f);
        Value = Reversed ? 1 - fraction : fraction;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float newValue, bool notify)
    {
        newValue = Math.Clamp(newValue, 0f, 1f);
        // An unchanged value skips both layout and event, so a listener writing the same value
        // back does not loop.
        if (newValue == value)
        {
            return;
        }

        value = newValue;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private bool CanDrag(PointerEventData eventData) =>
        IsInteractable() && eventData.Button == PointerButton.Left && IsAlive(handleRect);

    /// <summary>The handle's share of <paramref name="area"/> as drawn: its size, or the minimum length's share when that is more.</summary>
    private float DrawnSize(RectTransform? area)
    {
        var length = area is null ? 0 : Pick(area.Rect.Size);
        return length > 0 ? Math.Clamp(Math.Max(size, minimumHandleLength / length), 0f, 1f) : size;
    }

    private bool TryPointerInArea(Vector2 screenPoint, out RectTransform area, out Vector2 local)
    {
        // Null when the parent is not a RectTransform; callers may use area only after a true
        // result.
        area = (handleRect!.Parent as RectTransform)!;
        local = default;
        return area is not null && ScreenConversions.ScreenPointToLocalPointInRectangle(area, screenPoint, Canvas?.EventCamera, out local);
    }

    private float Pick(Vector2 v) => Axis == 0 ? v.X : v.Y;

    private void UpdateVisuals()
    {
        if (!IsAlive(handleRect))
        {
            return;
        }

        var drawn = DrawnSize(handleRect!.Parent as RectTransform);
        var start = (Reversed ? 1 - value : value) * (1 - drawn);
        var min = Axis == 0 ? new Vector2(start, 0) : new Vector2(0, start);
        var max = Axis == 0 ? new Vector2(start + drawn, 1) : new Vector2(1, start + drawn);
        handleRect!.SetLayout(min, max, handleRect.Pivot, handleRect.SizeDelta);
    }
}
