using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Scales the root canvas on its object with the screen, so an interface laid out for one screen size
/// reads the same on others. The layout is drawn for <see cref="ReferenceResolution"/>; on another
/// screen the canvas is drawn <see cref="ScaleFactor"/> times as large, and its rectangle becomes the
/// screen size divided by that factor, so anchored layouts below it follow the screen's shape in
/// reference pixels. Pointer hits go through the same scaled rectangles. <see cref="MatchWidthOrHeight"/>
/// picks what is kept: 0 the width's share of the reference, 1 the height's, between them a weighted
/// geometric mean of the two ratios (so a screen twice as wide and half as high at 0.5 keeps scale 1).
/// A scaler on a nested canvas does nothing: only a root canvas fills the screen.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    [Serialized]
    private Vector2 referenceResolution = new(800, 600);

    [Serialized]
    private float matchWidthOrHeight;

    /// <summary>The screen size, in pixels, the interface is laid out for; both sides positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a reference resolution needs a positive width and height");
            }

            referenceResolution = value;
            RefitCanvas();
        }
    }

    /// <summary>From 0 (follow the screen's width) to 1 (follow its height).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            if (!(value >= 0 && value <= 1))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the match between width and height lies from 0 to 1");
            }

            matchWidthOrHeight = value;
            RefitCanvas();
        }
    }

    /// <summary>
    /// How many screen pixels one reference pixel takes on a screen of <paramref name="screenSize"/>:
    /// exp(lerp(log(w / refW), log(h / refH), match)). A screen or reference without area (a minimised
    /// window, a bad preset) keeps scale 1, so the canvas never collapses to nothing or grows without bound.
    /// </summary>
    public float ScaleFactor(Vector2 screenSize)
    {
        if (!(screenSize.X > 0 && screenSize.Y > 0 && referenceResolution.X > 0 && referenceResolution.Y > 0))
        {
            return 1f;
        }

        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var byWidth = MathF.Log(screenSize.X / referenceResolution.X);
        var byHeight = MathF.Log(screenSize.Y / referenceResolution.Y);
        return MathF.Exp(byWidth + (byHeight - byWidth) * match);
    }

    protected override void OnEnable() => RefitCanvas();

    protected override void OnDisable() => RefitCanvas();

    private void RefitCanvas() => LiveComponent<Canvas>(SceneObject)?.RefreshIfRoot();
}
