using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A floating joystick. It watches the first finger itself: a drag that starts inside the touch area
/// (the parent's rectangle) moves the whole stick under the finger, the knob (first child) follows
/// the finger within the rim, and lifting every finger ends the drag and hides the stick again.
/// While dragging it reports the knob's direction and angle every frame.
/// </summary>
public class MoveStick : Behaviour
{
    // How far, in screen pixels, a touch must travel from where it began before it counts as a drag.
    private static readonly float deltaMin = 0.5f;

    private float radius;
    public Action<float>? onDraging;
    public Action<Vector2>? dragDirection;
    public Action? onEndDrag;
    public Action? onBeginDrag;
    private bool worldCamera;
    private Action? dragEvent;
    private Vector3 direction;
    public bool endFade = true;
    public bool onCircle;
    private bool open = true;
    private RectTransform parentRect = null!;
    private RectTransform selfRect = null!;
    private RectTransform center = null!;
    private Image? selfImg;
    private Image? centerImg;
    private bool lastTouch;
    private bool drag;
    private Vector3 lastClickPosition;

    /// <summary>The main camera for an interface drawn through a camera; none for an overlay, whose world space is screen space.</summary>
    private Camera? ConversionCamera => worldCamera ? Camera.Main ?? throw new InvalidOperationException("the scene has no main camera") : null;

    public float GetRadius() => radius;

    public void SetOpen(bool open) => this.open = open;

    /// <summary>Shows or hides the base and knob images; only when the stick fades between drags.</summary>
    public void SetAlpha(bool a)
    {
        if (!endFade)
        {
            return;
        }

        if (IsAlive(selfImg))
        {
            selfImg!.Enabled = a;
        }

        if (IsAlive(centerImg))
        {
            centerImg!.Enabled = a;
        }
    }

    /// <summary>Moves the whole stick to <paramref name="screenPos"/> when the touch area contains it.</summary>
    public bool SetCirclePosition(Vector2 screenPos)
    {
        var camera = ConversionCamera;
        if (!ScreenConversions.RectangleContainsScreenPoint(parentRect, screenPos, camera))
        {
            return false;
        }

        ScreenConversions.ScreenPointToLocalPointInRectangle(parentRect, screenPos, camera, out var local);
        selfRect.AnchoredPosition = local;
        return true;
    }

    /// <summary>Puts the knob under <paramref name="screenPos"/>, then keeps it within the rim.</summary>
    public void SetCenter(Vector2 screenPos)
    {
        ScreenConversions.ScreenPointToLocalPointInRectangle(selfRect, screenPos, ConversionCamera, out var local);
        center.AnchoredPosition = local;
        direction = JoystickKnob.ApplyRim(center, radius, onCircle);
    }

    protected override void Awake()
    {
        selfRect = (RectTransform)Transform;
        parentRect = (RectTransform)Transform.Parent!;
    }

    protected override void Start()
    {
        worldCamera = JoystickKnob.DrawnThroughCamera(Transform);
        center = (RectTransform)Transform.GetChild(0);
        radius = selfRect.SizeDelta.X * 0.5f;
        dragEvent = () => JoystickKnob.Report(direction, center, dragDirection, onDraging);
        selfImg = GetComponent<Image>();
        centerImg = center.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (!open)
        {
            return;
        }

        if (Input.TouchCount == 0)
        {
            if (lastTouch && drag)
            {
                center.LocalPosition = Vector3.Zero;
                onEndDrag?.Invoke();
                SetAlpha(false);
            }

            lastTouch = false;
            drag = false;
            return;
        }

        var pos = Input.GetTouch(0).Position;
        var here = new Vector3(pos, 0);
        if (!lastTouch)
        {
            // A finger that came down outside the area is picked up once it is inside.
            if (ScreenConversions.RectangleContainsScreenPoint(parentRect, pos, ConversionCamera))
            {
                lastClickPosition = here;
                lastTouch = true;
            }

            return;
        }

        if (drag)
        {
            SetCenter(pos);
            dragEvent?.Invoke();
            return;
        }

        if (Vector3.Distance(lastClickPosition, here) < deltaMin)
        {
            return;
        }

        // The drag begins: the stick jumps under the finger; the knob waits for the next frame.
        SetCirclePosition(pos);
        drag = true;
        SetAlpha(true);
        onBeginDrag?.Invoke();
    }
}
