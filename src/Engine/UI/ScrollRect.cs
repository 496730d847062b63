using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A scroll view: a content rectangle moved inside a viewport (its own rectangle when no viewport is
/// set) by dragging and by the wheel. After a drag the content keeps moving and slows down
/// (inertia); pulled past an edge it resists and springs back (elastic). Positions are also read and
/// set as fractions: 0 is the left or bottom end, 1 the right or top end. Once per frame, after the
/// frame's updates, every change of position or of the content's or viewport's bounds is reported to
/// the value-changed listeners with the normalised position. One wheel notch moves the content by
/// <see cref="ScrollSensitivity"/> units.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The wheel step of a view that sets none: three lines of ordinary 20-unit text, so a notch
    /// moves the content by about what a reader takes in at a glance.
    /// </summary>
    public const float DefaultScrollSensitivity = 3 * 20f;

    /// <summary>
    /// In units per second; a slower coast or spring is set to zero, since decay alone would
    /// approach zero without settling.
    /// </summary>
    private const float RestSpeed = 1f;
    /// <summary>
    /// Overshoots up to this size count as none, so rounding errors do not keep starting the
    /// spring.
    /// </summary>
    private const float EdgeTolerance = 0.001f;
    /// <summary>
    /// Sets how readily content gives at an elastic edge: just past the edge it follows about 0.55
    /// of the pointer's movement, then less and less.
    /// </summary>
    private const float RubberStiffness = 0.55f;

    [Serialized]
    private RectTransform? content;

    [Serialized]
    private RectTransform? viewport;

    [Serialized]
    private bool horizontal = true;

    [Serialized]
    private bool vertical = true;

    [Serialized]
    private ScrollMovementType movementType = ScrollMovementType.Elastic;

    [Serialized]
    private float elasticity = 0.1f;

    [Serialized]
    private bool inertia = true;

    [Serialized]
    private float decelerationRate = 0.135f;

    [Serialized]
    private float scrollSensitivity = DefaultScrollSensitivity;

    [Serialized]
    private Scrollbar? horizontalScrollbar;

    [Serialized]
    private Scrollbar? verticalScrollbar;

    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Set by a wheel event and cleared at the end of LateUpdate; meanwhile it makes the elastic
    /// spring softer.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// The pointer at the start of the drag in the view's space, paired with the content's anchored
    /// position at that moment.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// Caches filled by UpdateBounds, stale as soon as the view or content moves by another route.
    /// </summary>
    private LayoutRect viewBounds;
    private LayoutRect contentBounds;
    /// <summary>
    /// The state listeners last heard of, or that was silently accepted by MarkReported; LateUpdate
    /// notifies when the present differs from it.
    /// </summary>
    private LayoutRect reportedView;
    private LayoutRect reportedContent;
    private Vector2 reportedPosition;
    /// <summary>
    /// The content's position at the previous LateUpdate, used to measure drag speed.
    /// </summary>
    private Vector2 previousPosition;
    /// <summary>
    /// The bars actually subscribed to, kept apart from the serialized fields so that the old bar
    /// can still be released after a property has changed.
    /// </summary>
    private Scrollbar? listenedHorizontal;
    private Scrollbar? listenedVertical;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content
    {
        get => content;
        set
        {
            content = value;
            MarkReported();
        }
    }

    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            MarkReported();
        }
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public ScrollMovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Roughly how long, in seconds, the content takes to spring back from past an edge.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = value;
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The share of its speed the content keeps after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = value;
    }

    /// <summary>Content movement, in the view's units, per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            horizontalScrollbar = value;
            ListenToScrollbars();
            ShowOnScrollbars();
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            verticalScrollbar = value;
            ListenToScrollbars();
            ShowOnScrollbars();
        }
    }

    /// <summary>Content speed in units per second while coasting or springing back.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>The rectangle the content is seen through.</summary>
    public RectTransform ViewRect => IsAlive(viewport) ? viewport! : RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // Pressing on coasting content stops it, even if no drag follows.
            velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsAlive(content))
        {
            return;
        }

        UpdateBounds();
        ScreenConversions.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, Canvas?.EventCamera, out pointerStart);
        // OnDrag measures from this fixed start instead of adding up steps, so a pointer that
        // returns to its starting point brings the content back too.
        contentStart = content!.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsAlive(content))
        {
            return;
        }

        if (!ScreenConversions.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, Canvas?.EventCamera, out var cursor))
        {
            return;
        }

        UpdateBounds();
        var position = contentStart + (cursor - pointerStart);
        // contentBounds describe the content where it is now, so the wanted position is passed as
        // a move from there.
        var offset = EdgeOffset(position - content!.AnchoredPosition);
        // Puts the content exactly on the edge it would have passed. Clamped movement stops here,
        // and the elastic case then lets part of the overshoot back in.
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            // Past an edge the content follows the finger less and less.
            if (offset.X != 0)
            {
                // The offset points back towards the edge, so subtracting moves outwards again.
                // Pulled 100 past the left edge of a 200 wide view, the offset is -100,
                // RubberDelta gives about -43, and the content ends about 43 past the edge.
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // The velocity is left as it is, and LateUpdate coasts on with it.
            dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsAlive(content))
        {
            return;
        }

        UpdateBounds();
        // Turning the wheel away from the user shows what is above: the content moves down.
        var delta = eventData.ScrollDelta with { Y = -eventData.ScrollDelta.Y };
        // With one axis enabled, the stronger wheel component drives it, so a sideways wheel still
        // scrolls a vertical list.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        scrolling = eventData.IsScrolling;
        var position = content!.AnchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass its edge here and is brought back by the spring in LateUpdate.
        if (movementType == ScrollMovementType.Clamped)
        {
            position += EdgeOffset(position - content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    protected override void OnEnable()
    {
        ListenToScrollbars();
        MarkReported();
        ShowOnScrollbars();
    }

    protected override void OnDisable()
    {
        StopListening();
        // Dropping the drag and the speed keeps the view from resuming an old movement when
        // enabled again.
        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(content))
        {
            return;
        }

        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = EdgeOffset(Vector2.Zero);
        // Coasting waits while a drag holds the content, and a zero time step is skipped because
        // nothing can move in it.
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            Coast(offset, dt);
        }

        if (dragging && inertia && dt > 0)
        {
            var dragVelocity = (content!.AnchoredPosition - previousPosition) / dt;
            // Blends in the newest speed by ten times the time step, about 0.17 at 60 frames per
            // second and at most 1. One jerky frame therefore counts little, and holding the
            // pointer still before release lets the speed die away.
            velocity = Vector2.Lerp(velocity, dragVelocity, Math.Min(1f, dt * 10));
        }

        previousPosition = content!.AnchoredPosition;
        if (viewBounds != reportedView || contentBounds != reportedContent || content.AnchoredPosition != reportedPosition)
        {
            UpdateScrollbars(offset);
            // The state is recorded before listeners run, so a listener that moves the content
            // causes another report next frame instead of being swallowed.
            MarkReported();
            OnValueChanged.Invoke(NormalizedPosition);
        }

        scrolling = false;
    }

    private void Coast(Vector2 offset, float dt)
    {
        var position = content!.AnchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            var speed = Get(velocity, axis);
            var edge = Get(offset, axis);
            // The spring works even with inertia off. Content that coasts over an edge keeps its
            // speed into the spring, so it runs on a little before turning back.
            if (movementType == ScrollMovementType.Elastic && edge != 0)
            {
                var smoothTime = scrolling ? elasticity * 3 : elasticity;
                var current = Get(position, axis);
                var next = SpringTowards(current, current + edge, ref speed, smoothTime, dt);
                position = With(position, axis, next);
                speed = MathF.Abs(speed) < RestSpeed ? 0 : speed;
            }
            else if (inertia)
            {
                // Raising the rate to the time step makes the slowdown independent of frame rate.
                // At 0.135 and 1/60 second the factor is about 0.967, so a speed of 600 drops to
                // about 580.
                speed *= MathF.Pow(decelerationRate, dt);
                speed = MathF.Abs(speed) < RestSpeed ? 0 : speed;
                position = With(position, axis, Get(position, axis) + speed * dt);
            }
            else
            {
                speed = 0;
            }

            velocity = With(velocity, axis, speed);
        }

        if (movementType == ScrollMovementType.Clamped)
        {
            position += EdgeOffset(position - content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        // Drags, the wheel and coasting pass through here, which is where a disabled axis is held
        // in place.
        var current = content!.AnchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }

        if (!vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
            // The move made the cached bounds stale, and callers may read them straight
            // afterwards.
            UpdateBounds();
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        if (!IsAlive(content))
        {
            return 0;
        }

        UpdateBounds();
        var contentSize = Get(contentBounds.Size, axis);
        var viewSize = Get(viewBounds.Size, axis);
        var viewMin = Get(viewBounds.Min, axis);
        var contentMin = Get(contentBounds.Min, axis);
        // Nothing is hidden, so the fraction has no meaning and the division could be by zero. The
        // answer is one end or the other, by whether the content starts before the view.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1 : 0;
        }

        // With a view from -100 to 100 and content 500 long starting at -250, 150 of the 300
        // hidden units lie before the view, which gives 0.5.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!IsAlive(content))
        {
            return;
        }

        UpdateBounds();
        var hidden = Get(contentBounds.Size, axis) - Get(viewBounds.Size, axis);
        // The inverse of GetNormalizedPosition: 0.5 with 300 hidden and a view starting at -100
        // wants the content to start at -250. The value is not clamped, so 1.2 places the content
        // past its end.
        var wantedMin = Get(viewBounds.Min, axis) - value * hidden;
        var move = wantedMin - Get(contentBounds.Min, axis);
        if (MathF.Abs(move) > 0.01f)
        {
            var anchored = content!.AnchoredPosition;
            // Writes the position directly, so this also moves an axis that is disabled for
            // dragging and the wheel.
            content.AnchoredPosition = With(anchored, axis, Get(anchored, axis) + move);
            UpdateBounds();
        }

        // Stops coasting on this axis, which would otherwise carry the content away from the
        // position just set.
        velocity = With(velocity, axis, 0);
    }

    /// <summary>The view's rectangle, and the content's bounds in the view's space (grown to the view's size around the content's pivot when smaller).</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (!IsAlive(content))
        {
            contentBounds = default;
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Going through world space takes the content's scale and rotation into account, and the
        // result is the box around its four corners.
        foreach (var corner in content!.GetWorldCorners())
        {
            var local = view.InverseTransformPoint(corner);
            var xy = new Vector2(local.X, local.Y);
            min = Vector2.Min(min, xy);
            max = Vector2.Max(max, xy);
        }

        // Content smaller than the view rests against the side its pivot names.
        var shortfall = Vector2.Max(Vector2.Zero, viewBounds.Size - (max - min));
        // Content 60 high in a view 200 high falls short by 140. With a pivot y of 1 all of it is
        // added below, so the content's real top edge stays the one that is compared with the
        // view.
        min -= shortfall * content.Pivot;
        max += shortfall * (Vector2.One - content.Pivot);
        contentBounds = LayoutRect.FromMinMax(min, max);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within its edges.</summary>
    private Vector2 EdgeOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (horizontal)
        {
            // The sign gives the direction to move. With the view starting at -100 and the content
            // at -70, this is -30: a gap on the left that closes by moving 30 to the left. The
            // left edge is tested first and wins if both sides show a gap.
            var fromLeft = viewBounds.XMin - min.X;
            var fromRight = viewBounds.XMax - max.X;
            if (fromLeft < -EdgeTolerance)
            {
                offset.X = fromLeft;
            }
            else if (fromRight > EdgeTolerance)
            {
                offset.X = fromRight;
            }
        }

        if (vertical)
        {
            // The top edge wins: a list shorter than its view rests at the top.
            var fromTop = viewBounds.YMax - max.Y;
            var fromBottom = viewBounds.YMin - min.Y;
            if (fromTop > EdgeTolerance)
            {
                offset.Y = fromTop;
            }
            else if (fromBottom < -EdgeTolerance)
            {
                offset.Y = fromBottom;
            }
        }

        return offset;
    }

    /// <summary>Shows the current share and position on the bars at once: a bar set or a view shown again must not wait for the next change.</summary>
    private void ShowOnScrollbars()
    {
        if (IsAlive(content))
        {
            UpdateBounds();
            UpdateScrollbars(EdgeOffset(Vector2.Zero));
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (IsAlive(horizontalScrollbar))
        {
            horizontalScrollbar!.Size = BarSize(0, offset.X);
            // The bars call back into SetNormalizedPosition, so a write that notified here would
            // zero the velocity and cut coasting short.
            horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }

        if (IsAlive(verticalScrollbar))
        {
            verticalScrollbar!.Size = BarSize(1, offset.Y);
            verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private float BarSize(int axis, float offset)
    {
        var contentSize = Get(contentBounds.Size, axis);
        // A view of 200 over content of 500 gives 0.4, and an overshoot of 50 shrinks it to 0.3.
        // Content without size gives a full bar.
        return contentSize > 0 ? Math.Clamp((Get(viewBounds.Size, axis) - MathF.Abs(offset)) / contentSize, 0f, 1f) : 1f;
    }

    private void ListenToScrollbars()
    {
        // Releasing the old bars first keeps repeated calls from subscribing twice. While disabled
        // nothing is subscribed, and OnEnable calls this again.
        StopListening();
        if (!IsActiveAndEnabled)
        {
            return;
        }

        listenedHorizontal = horizontalScrollbar;
        listenedVertical = verticalScrollbar;
        listenedHorizontal?.OnValueChanged.AddListener(OnHorizontalBar);
        listenedVertical?.OnValueChanged.AddListener(OnVerticalBar);
    }

    private void StopListening()
    {
        listenedHorizontal?.OnValueChanged.RemoveListener(OnHorizontalBar);
        listenedVertical?.OnValueChanged.RemoveListener(OnVerticalBar);
        listenedHorizontal = null;
        listenedVertical = null;
    }

    private void OnHorizontalBar(float value) => SetNormalizedPosition(value, 0);

    private void OnVerticalBar(float value) => SetNormalizedPosition(value, 1);

    /// <summary>Takes the current state as already reported, so only later changes notify.</summary>
    private void MarkReported()
    {
        if (!IsAlive(content))
        {
            return;
        }

        UpdateBounds();
        reportedView = viewBounds;
        reportedContent = contentBounds;
        reportedPosition = content!.AnchoredPosition;
        // Resetting this too keeps a jump in position from being measured as drag speed.
        previousPosition = reportedPosition;
    }

    /// <summary>The extra distance an elastic edge lets the content go for an overshoot of <paramref name="overshoot"/> against a view of <paramref name="viewSize"/>.</summary>
    private static float RubberDelta(float overshoot, float viewSize) =>
        (1 - 1 / (MathF.Abs(overshoot) * RubberStiffness / viewSize + 1)) * viewSize * MathF.Sign(overshoot);

    /// <summary>A critically damped spring step from <paramref name="current"/> towards <paramref name="target"/>.</summary>
    private static float SpringTowards(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of zero from dividing by zero; the spring then arrives
        // almost at once.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        // From 0 towards 10 at rest, with smooth time 0.1 and step 0.02, omega is 20 and decay
        // about 0.67. This is then -4, the new speed about 53.6 and the new position about 0.62.
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        return target + (change + temp) * decay;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
