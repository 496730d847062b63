using Engine.Core;
using Engine.UI;

/// <summary>
/// Endless fade in and out of the image's alpha: <see cref="perUpdateAlpha"/> × 50 a second, turning
/// at 1 and 0 (it may pass either by one frame's step before turning).
/// </summary>
public class Shrink : Behaviour
{
    private Image? img;

    public float perUpdateAlpha = 0.01f;

    /// <summary>False while the alpha rises, true while it falls.</summary>
    private bool revert;

    protected override void Awake() => img = GetComponent<Image>();

    protected override void Update()
    {
        if (img is null)
        {
            return;
        }

        var color = img.Color;
        if (color.A >= 1)
        {
            revert = true;
        }
        else if (color.A <= 0)
        {
            revert = false;
        }

        var step = perUpdateAlpha * 50 * Time.DeltaTime;
        img.Color = color with { A = revert ? color.A - step : color.A + step };
    }
}
