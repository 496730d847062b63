using Engine.Core;

/// <summary>Calls back with true when the component (its object) is enabled and with false when disabled.</summary>
public class GameObjectActiveListener : Behaviour
{
    private Action<bool>? enableEvent;

    public void ListenEnableDisableEvent(Action<bool>? a) => enableEvent = a;

    protected override void OnEnable() => enableEvent?.Invoke(true);

    protected override void OnDisable() => enableEvent?.Invoke(false);
}
