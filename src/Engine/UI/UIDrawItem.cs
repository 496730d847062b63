using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One thing a backend draws: a quad (textured by <see cref="Sprite"/>, or plain colour when it has
/// none) or, when <see cref="Text"/> is set, a run of text whose box the corners give (drawn from the
/// top-left corner at <see cref="FontSize"/>). Corners are in the graphic's own space while it builds
/// them and in world space in a draw batch; <see cref="Clip"/> is a world-space rectangle outside
/// which nothing of the item shows.
/// </summary>
public readonly record struct UIDrawItem(
    Vector3 BottomLeft,
    Vector3 TopLeft,
    Vector3 TopRight,
    Vector3 BottomRight,
    Color Color,
    Sprite? Sprite,
    Vector2 UvMin,
    Vector2 UvMax,
    string? Text,
    float FontSize,
    FontStyle Style,
    LayoutRect? Clip)
{
    public bool IsText => Text is not null;

    public static UIDrawItem Quad(LayoutRect rect, Color color, Sprite? sprite, Vector2 uvMin, Vector2 uvMax) =>
        new(Corner(rect.XMin, rect.YMin), Corner(rect.XMin, rect.YMax), Corner(rect.XMax, rect.YMax), Corner(rect.XMax, rect.YMin),
            color, sprite, uvMin, uvMax, null, 0, FontStyle.Normal, null);

    public static UIDrawItem TextRun(LayoutRect box, string text, float fontSize, FontStyle style, Color color) =>
        new(Corner(box.XMin, box.YMin), Corner(box.XMin, box.YMax), Corner(box.XMax, box.YMax), Corner(box.XMax, box.YMin),
            color, null, Vector2.Zero, Vector2.One, text, fontSize, style, null);

    private static Vector3 Corner(float x, float y) => new(x, y, 0);
}
