using Engine.Core;

/// <summary>Mirrors the toggle on this object onto one object's active state.</summary>
public class ToggleChange_BottomUI : Behaviour
{
    public SceneObject? Object;

    protected override void Awake() => OwnToggle.Listen(this, isOn =>
    {
        if (IsAlive(Object))
        {
            Object!.SetActive(isOn);
        }
    });
}
