namespace Engine.Packages;

/// <summary>The kinds of asset a package entry may hold; a decoder registered for the kind turns its bytes into an engine object.</summary>
public static class AssetKinds
{
    /// <summary>An image; its sprites are its sub-assets.</summary>
    public const string Texture = "texture";

    /// <summary>A rectangle of a texture (a sub-asset of a texture or an atlas).</summary>
    public const string Sprite = "sprite";

    /// <summary>A set of sprites packed into textures.</summary>
    public const string SpriteAtlas = "atlas";

    /// <summary>A text asset holding text.</summary>
    public const string Text = "text";

    /// <summary>A text asset holding raw bytes.</summary>
    public const string Bytes = "bytes";

    public const string AudioClip = "audio";

    /// <summary>A scene object tree in the prefab JSON form.</summary>
    public const string Prefab = "prefab";

    public const string AnimationClip = "animation";

    public const string SkeletonData = "skeleton";

    public const string Font = "font";

    /// <summary>The dependency record of a folder of packages.</summary>
    public const string Dependencies = "dependencies";
}
