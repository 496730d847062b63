/*
 * Builds interface objects in two steps: Rect and Stretch create a scene object with its rectangle
 * under a parent, then Fill and Label add a graphic to that same object. Button combines all four,
 * with the background on its own object and the caption on a stretched child. Callers get the new
 * component back and can adjust it further.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Player;

/// <summary>Small builders for interface objects placed around their parent's centre (or stretched over it).</summary>
internal static class Ui
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits <paramref name="offset"/> from the parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 offset, Vector2 size)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        // Both anchors share one point, so SizeDelta is the full size rather than a margin added
        // to the parent's.
        rect.AnchorMin = Centre;
        rect.AnchorMax = Centre;
        rect.Pivot = Centre;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        // Anchors on opposite corners with zero offsets tie each edge to the parent's, so the
        // rectangle follows when the parent is resized.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    public static Image Fill(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Text is white whatever lies behind it; callers wanting another colour set it on the returned
    /// component.
    /// </summary>
    public static Text Label(RectTransform rect, string content, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = Color.White;
        // Pointer hits pass through the text to what lies behind it, such as a button's
        // background.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Size (180 by 56) and caption size (24) are fixed, so a long caption gets no wider button. No
    /// click handler is attached; the caller adds it to the returned button.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 offset, string caption, Color color)
    {
        var rect = Rect(name, parent, offset, new Vector2(180, 56));
        Fill(rect, color);
        var button = rect.SceneObject.AddComponent<Button>();
        Label(Stretch("Text", rect), caption, 24);
        return button;
    }
}
