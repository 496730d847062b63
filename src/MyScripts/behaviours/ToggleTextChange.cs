using Engine.Core;
using Engine.UI;

/// <summary>Colours <see cref="text"/> with <see cref="on"/> or <see cref="off"/> as the toggle on this object changes.</summary>
public class ToggleTextChange : Behaviour
{
    public Color on;
    public Color off;
    public Text? text;

    protected override void Awake() => OwnToggle.Listen(this, isOn =>
    {
        if (IsAlive(text))
        {
            text!.Color = isOn ? on : off;
        }
    });
}
