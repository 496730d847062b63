using System.Numerics;
using System.Text.Json.Nodes;

namespace Demo.ContentBuilder.Prefabs;

/// <summary>
/// One object of a prefab being written: its name, pose, components and children, as the engine's
/// prefab JSON spells them. Field values are plain JSON values, or <see cref="Asset"/> and
/// <see cref="Object"/> references.
/// </summary>
public sealed class PrefabNode
{
    private const string LayoutRectangle = "Engine.UI.RectTransform";

    private readonly JsonObject node;
    private readonly JsonArray components = new();
    private readonly JsonArray children = new();

    public PrefabNode(string name)
    {
        Name = name;
        node = new JsonObject { ["name"] = name };
    }

    public string Name { get; }

    public static JsonObject Asset(string path) => new() { ["asset"] = path };

    /// <summary>An object of the prefab by its path below the root ("" for the root).</summary>
    public static JsonObject Object(string path) => new() { ["object"] = path };

    public static JsonArray Vector(params float[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    public static JsonArray List(IEnumerable<JsonNode?> items) => new(items.ToArray());

    public PrefabNode Inactive()
    {
        node["active"] = false;
        return this;
    }

    /// <summary>A layout rectangle: anchors, pivot, anchored position and size delta, in the parent's space.</summary>
    public PrefabNode Rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        node["transform"] = new JsonObject
        {
            ["type"] = LayoutRectangle,
            ["fields"] = new JsonObject
            {
                ["AnchorMin"] = Vector(anchorMin.X, anchorMin.Y),
                ["AnchorMax"] = Vector(anchorMax.X, anchorMax.Y),
                ["Pivot"] = Vector(pivot.X, pivot.Y),
                ["AnchoredPosition"] = Vector(position.X, position.Y),
                ["SizeDelta"] = Vector(size.X, size.Y),
            },
        };
        return this;
    }

    /// <summary>A rectangle of a fixed size placed by one anchor point (which is also its pivot).</summary>
    public PrefabNode At(Vector2 anchor, Vector2 position, Vector2 size) => Rect(anchor, anchor, anchor, position, size);

    /// <summary>A rectangle that fills its parent, less an inset on every side.</summary>
    public PrefabNode Fill(float inset = 0) =>
        Rect(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    public PrefabNode Position(float x, float y, float z = 0)
    {
        node["transform"] = new JsonObject { ["fields"] = new JsonObject { ["LocalPosition"] = Vector(x, y, z) } };
        return this;
    }

    public PrefabNode Component(string type, JsonObject? fields = null, bool? enabled = null)
    {
        var component = new JsonObject { ["type"] = type };
        if (enabled is { } on)
        {
            component["enabled"] = on;
        }

        if (fields is not null)
        {
            component["fields"] = fields;
        }

        components.Add(component);
        return this;
    }

    public PrefabNode Child(PrefabNode child)
    {
        children.Add(child.ToJson());
        return this;
    }

    public PrefabNode Children(IEnumerable<PrefabNode> nodes)
    {
        foreach (var child in nodes)
        {
            Child(child);
        }

        return this;
    }

    public JsonObject ToJson()
    {
        var result = node.DeepClone().AsObject();
        if (components.Count > 0)
        {
            result["components"] = components.DeepClone();
        }

        if (children.Count > 0)
        {
            result["children"] = children.DeepClone();
        }

        return result;
    }
}
