using Engine.Content;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A set of sprites packed together. It hands out copies, never its own sprites, and each copy is
/// named like an instantiated object (its name plus "(Clone)"), so changing a copy leaves the atlas intact.
/// </summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Sprite[] sprites;

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        this.sprites = sprites.ToArray();
        if (Array.IndexOf(this.sprites, null) >= 0)
        {
            throw new ArgumentException("an atlas cannot hold a missing sprite", nameof(sprites));
        }
    }

    public int SpriteCount => sprites.Length;

    /// <summary>Fills <paramref name="into"/> with copies of all sprites, as many as fit; returns how many were written.</summary>
    public int GetSprites(Sprite?[] into) => Fill(into, null);

    /// <summary>Fills <paramref name="into"/> with copies of the sprites named <paramref name="name"/>; returns how many were written.</summary>
    public int GetSprites(Sprite?[] into, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Fill(into, name);
    }

    /// <summary>A copy of the first sprite with that name, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        foreach (var sprite in sprites)
        {
            if (sprite.Name == name)
            {
                return CopyOf(sprite);
            }
        }

        return null;
    }

    private int Fill(Sprite?[] into, string? name)
    {
        ArgumentNullException.ThrowIfNull(into);
        var written = 0;
        foreach (var sprite in sprites)
        {
            if (written == into.Length)
            {
                break;
            }

            if (name is null || sprite.Name == name)
            {
                into[written++] = CopyOf(sprite);
            }
        }

        return written;
    }

    private static Sprite CopyOf(Sprite sprite) => sprite.Copy(sprite.Name + ObjectCloner.CloneSuffix);
}
