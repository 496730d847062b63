using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A press-and-hold button: a callback on press and on release, and while held a repeating callback,
/// at most once per frame and only after more than <see cref="gapMills"/> wall-clock milliseconds
/// since the previous repeat, each with a small scale punch.
/// </summary>
public class BtnPress : Behaviour
{
    private Action? press;
    private Action? up;
    private Action? down;
    private long gapMills;
    private bool onpree;
    private Vector3 oldScale;
    private long last;

    public void OnPressStart(Action action, long gapMills = 100)
    {
        press = action;
        this.gapMills = gapMills;
    }

    public void OnPreeDown(Action a) => down = a;

    public void OnPressCancel(Action a) => up = a;

    /// <summary>Stops the repeats until the next press.</summary>
    public void PressOff() => onpree = false;

    /// <summary>Empties the object's whole pointer-handler list (other components' handlers too) and puts this button's back.</summary>
    public void ResetEvent()
    {
        onpree = false;
        UtilsExtend.EventCancel(Transform, false);
        AttachHandlers();
    }

    protected override void Awake()
    {
        oldScale = Transform.LocalScale;
        AttachHandlers();
    }

    protected override void Update()
    {
        if (!onpree)
        {
            return;
        }

        var now = UtilsExtend.CurTimeOfMills();
        if (now - last <= gapMills)
        {
            return;
        }

        last = now;
        Transform.PunchScale(oldScale * 0.1f, gapMills / 2000f, 10, 1f).OnComplete(() => Transform.LocalScale = oldScale);
        press?.Invoke();
    }

    private void AttachHandlers()
    {
        UtilsExtend.OnEvent(SceneObject, EventTriggerType.PointerDown, _ =>
        {
            onpree = true;
            down?.Invoke();
        });
        UtilsExtend.OnEvent(SceneObject, EventTriggerType.PointerUp, _ =>
        {
            onpree = false;
            up?.Invoke();
        });
        UtilsExtend.OnEvent(SceneObject, EventTriggerType.Drop, _ => onpree = false);
    }
}
