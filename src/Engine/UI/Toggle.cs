using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An on/off control: a click flips it, its check mark graphic shows while on, and value-changed
/// listeners hear every change. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Serialized]
    private bool isOn;

    [Serialized]
    private Graphic? graphic;

    [Serialized]
    private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark, drawn only while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            UpdateGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled)
            {
                group?.Register(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    /// <summary>Turned off by its group because another toggle came on.</summary>
    internal void SwitchOffByGroup(bool notify)
    {
        if (!isOn)
        {
            return;
        }

        isOn = false;
        UpdateGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(false);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        var inGroup = group is not null && group.Contains(this);
        if (inGroup && !value && !group!.AllowSwitchOff)
        {
            // The group always keeps one on: the one that is on stays on until another comes on.
            return;
        }

        isOn = value;
        if (inGroup && value)
        {
            group!.SwitchOthersOff(this, notify);
        }

        UpdateGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateGraphic()
    {
        if (IsAlive(graphic))
        {
            graphic!.Tint = isOn ? Color.White : Color.Clear;
        }
    }
}
