using Engine.Core;

/// <summary>Mirrors the toggle on this object onto the active state of every object of <see cref="Objects"/>, in order.</summary>
public class ToggleChange_BottomUIs : Behaviour
{
    public SceneObject[] Objects = [];

    protected override void Awake() => OwnToggle.Listen(this, isOn =>
    {
        foreach (var obj in Objects)
        {
            if (IsAlive(obj))
            {
                obj.SetActive(isOn);
            }
        }
    });
}
