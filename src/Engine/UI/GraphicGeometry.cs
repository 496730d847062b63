using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a graphic builds when it is rebuilt: quads and text runs in its own rectangle's space.</summary>
public sealed class GraphicGeometry
{
    private readonly List<UIDrawItem> items = new();

    public IReadOnlyList<UIDrawItem> Items => items;

    /// <summary>The items as their list, walked without an enumerator on the heap.</summary>
    internal List<UIDrawItem> ItemList => items;

    public void AddQuad(LayoutRect rect, Color color, Sprite? sprite, Vector2 uvMin, Vector2 uvMax) =>
        items.Add(UIDrawItem.Quad(rect, color, sprite, uvMin, uvMax));

    public void AddText(LayoutRect box, string text, float fontSize, FontStyle style, Color color) =>
        items.Add(UIDrawItem.TextRun(box, text, fontSize, style, color));

    public void Clear() => items.Clear();
}
