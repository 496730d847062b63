using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// A joystick fixed in place, driven by the interface's pointer events on its own rectangle (so a
/// mouse works too): the knob follows the pointer while it drags and returns to the centre when the
/// pointer goes up. While dragging it reports the knob's direction and angle every frame.
/// </summary>
public class StaticMoveStick : Behaviour
{
    private float radius;
    public Action<float>? onDraging;
    public Action<Vector2>? dragDirection;
    public Action? onEndDrag;
    public Action? onBeginDrag;
    private bool draging;
    public bool worldCamera;
    private Action? dragEvent;
    private Vector3 direction;
    public Transform? center;
    public bool onCircle;

    public float GetRadius() => radius;

    protected override void Start()
    {
        worldCamera = JoystickKnob.DrawnThroughCamera(Transform);
        if (!IsAlive(center))
        {
            center = Transform.GetChild(0);
        }

        radius = ((RectTransform)Transform).SizeDelta.X * 0.5f;
        dragEvent = () => JoystickKnob.Report(direction, center!, dragDirection, onDraging);
        UtilsExtend.OnEvent(SceneObject, EventTriggerType.Drag, _ => OnDrag());
        UtilsExtend.OnEvent(SceneObject, EventTriggerType.BeginDrag, _ => OnBeginDrag());
        UtilsExtend.OnEvent(SceneObject, EventTriggerType.PointerUp, _ => OnPointerUp());
    }

    protected override void Update()
    {
        if (draging)
        {
            dragEvent?.Invoke();
        }
    }

    private void OnBeginDrag()
    {
        draging = true;
        onBeginDrag?.Invoke();
        PlaceKnobUnderPointer();
    }

    private void OnDrag()
    {
        draging = true;
        PlaceKnobUnderPointer();
        direction = JoystickKnob.ApplyRim(center!, radius, onCircle);
    }

    private void OnPointerUp()
    {
        draging = false;
        center!.LocalPosition = Vector3.Zero;
        onEndDrag?.Invoke();
    }

    private void PlaceKnobUnderPointer()
    {
        var p = UtilsExtend.CurClickPosition(Transform, worldCamera);
        center!.LocalPosition = new Vector3(p.X, p.Y, 0);
    }
}
