using Engine.Core;
using Engine.UI;

/// <summary>Shows <see cref="activeObj"/> while the pointer is over (or pressing on) this object.</summary>
public class OnHoldEvent : Behaviour
{
    public SceneObject? activeObj;

    protected override void Awake()
    {
        UtilsExtend.OnEvent(SceneObject, EventTriggerType.PointerEnter, _ => Show(true));
        UtilsExtend.OnEvent(SceneObject, EventTriggerType.PointerExit, _ => Show(false));
    }

    private void Show(bool active)
    {
        if (IsAlive(activeObj))
        {
            activeObj!.SetActive(active);
        }
    }
}
