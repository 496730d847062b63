using Engine.Core;
using Engine.UI;

/// <summary>Colours the graphics of <see cref="gs"/> with <see cref="on"/> or <see cref="off"/> as the toggle on this object changes.</summary>
public class ToggleColorChange : Behaviour
{
    public Color on = new(1, 1, 1, 1);
    public Color off = new(1, 1, 1, 1);
    public Graphic[] gs = [];

    /// <summary>Applies the colour for <paramref name="isOn"/> now.</summary>
    public void Notify(bool isOn)
    {
        var color = isOn ? on : off;
        foreach (var g in gs)
        {
            if (IsAlive(g))
            {
                g.Color = color;
            }
        }
    }

    protected override void Start() => OwnToggle.Listen(this, Notify);
}
