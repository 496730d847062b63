using Engine.Core;

/// <summary>Calls back when the object's renderer comes into view of any camera, and when no camera sees it any more.</summary>
public class ListenVisable : Behaviour
{
    public Action? onVisable;
    public Action? onInvisable;

    protected override void OnBecameVisible() => onVisable?.Invoke();

    protected override void OnBecameInvisible() => onInvisable?.Invoke();
}
