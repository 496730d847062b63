using Engine.Core;
using Engine.UI;

/// <summary>The toggle-following components listen to the toggle on their own object; only changes reach them, not its first state.</summary>
internal static class OwnToggle
{
    public static void Listen(Component owner, Action<bool> onChange)
    {
        var toggle = owner.GetComponent<Toggle>()
            ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Name}' needs a toggle on the same object");
        toggle.OnValueChanged.AddListener(onChange);
    }
}
