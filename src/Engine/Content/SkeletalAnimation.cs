namespace Engine.Content;

/// <summary>One named animation of a skeleton and how long it lasts.</summary>
public sealed class SkeletalAnimation
{
    public SkeletalAnimation(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "an animation cannot last less than nothing");
        }

        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }
}
