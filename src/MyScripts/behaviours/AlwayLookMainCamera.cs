using Engine.Core;
using Engine.Rendering;

/// <summary>
/// A billboard: every <see cref="skipFrame"/> frames, after the frame's updates, gives this object
/// (or the <see cref="SetTarget"/> node) the main camera's rotation, with <see cref="needVisable"/>
/// only while a renderer of this object is in view.
/// </summary>
public class AlwayLookMainCamera : Behaviour
{
    private Transform? main;
    public bool needVisable = true;
    public Action? onVisable;
    public Action? onInvisable;
    private Transform? lookTarget;
    public int skipFrame = 3;
    private bool look;
    private int framePass;

    public void SetTarget(Transform? t1) => lookTarget = t1;

    protected override void Awake() => main = Camera.Main?.Transform;

    protected override void OnBecameVisible()
    {
        look = true;
        onVisable?.Invoke();
    }

    protected override void OnBecameInvisible()
    {
        look = false;
        onInvisable?.Invoke();
    }

    protected override void LateUpdate()
    {
        framePass += 1;
        if (framePass < skipFrame)
        {
            return;
        }

        framePass = 0;
        if ((needVisable && !look) || !IsAlive(main))
        {
            return;
        }

        var turned = IsAlive(lookTarget) ? lookTarget! : Transform;
        turned.Rotation = main!.Rotation;
    }
}
