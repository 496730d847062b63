using System.Numerics;
using System.Text.Json.Nodes;
using Demo.ContentBuilder.Imaging;

namespace Demo.ContentBuilder.Prefabs;

/// <summary>Interface objects with their usual components, for the prefab layouts.</summary>
public static class Ui
{
    public const string ImageType = "Engine.UI.Image";
    public const string TextType = "Engine.UI.Text";
    public const string ButtonType = "Engine.UI.Button";

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>An image showing the whole of a picture of the package (its one sprite).</summary>
    public static PrefabNode Image(PrefabNode node, string? picture, Rgba? tint = null, bool raycast = true)
    {
        var fields = new JsonObject { ["raycastTarget"] = raycast };
        if (picture is not null)
        {
            fields["sprite"] = PrefabNode.Asset(picture);
        }

        if (tint is { } colour)
        {
            fields["color"] = colour.ToHex();
        }

        return node.Component(ImageType, fields);
    }

    public static PrefabNode Text(PrefabNode node, string content, int size, Rgba colour, string alignment = "MiddleLeft", bool wrap = true)
    {
        return node.Component(TextType, new JsonObject
        {
            ["content"] = content,
            ["fontSize"] = size,
            ["color"] = colour.ToHex(),
            ["alignment"] = alignment,
            ["horizontalOverflow"] = wrap ? "Wrap" : "Overflow",
            ["raycastTarget"] = false,
        });
    }

    /// <summary>A button drawn by its own image; <paramref name="clickSound"/> gives it the shared click feedback.</summary>
    public static PrefabNode Button(PrefabNode node, string picture, string? clickSound)
    {
        Image(node, picture);
        node.Component(ButtonType);
        if (clickSound is not null)
        {
            node.Component("BtnClickEvent", new JsonObject { ["clickSound"] = PrefabNode.Asset(clickSound) });
        }

        return node;
    }

    /// <summary>A labelled button of the given picture; the label is the child "Label".</summary>
    public static PrefabNode LabelButton(string name, Vector2 anchor, Vector2 position, Vector2 size, string picture, string label, string? clickSound, int fontSize = 18)
    {
        var node = Button(new PrefabNode(name).At(anchor, position, size), picture, clickSound);
        return node.Child(Text(new PrefabNode("Label").Fill(), label, fontSize, new Rgba(255, 255, 255), "MiddleCenter"));
    }
}
