using System.Numerics;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// The shared, read-only part of a skeletal character: its animations by name and the size it covers
/// in world units (for visibility). Posing and drawing bones is left to a backend.
/// </summary>
public sealed class SkeletonData : Asset
{
    private readonly SkeletalAnimation[] animations;

    public SkeletonData(string name, IEnumerable<SkeletalAnimation> animations)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(animations);
        this.animations = animations.ToArray();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var animation in this.animations)
        {
            if (!names.Add(animation.Name))
            {
                throw new ArgumentException($"the skeleton '{name}' has two animations named '{animation.Name}'", nameof(animations));
            }
        }
    }

    public IReadOnlyList<SkeletalAnimation> Animations => animations;

    /// <summary>Width and height in world units, centred on the skeleton's position.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public SkeletalAnimation? FindAnimation(string name)
    {
        foreach (var animation in animations)
        {
            if (animation.Name == name)
            {
                return animation;
            }
        }

        return null;
    }
}
