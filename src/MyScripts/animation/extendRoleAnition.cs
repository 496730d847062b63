using Engine.Rendering;

/// <summary>Extension operations on frame arrays.</summary>
public static class extendRoleAnition
{
    /// <summary>Removes every "(Clone)" from each sprite's name, in place, so that copied frames find their placement; null gives null.</summary>
    public static Sprite[]? ClearClone(this Sprite[]? list)
    {
        if (list is null)
        {
            return null;
        }

        foreach (var sprite in list)
        {
            if (sprite is not null)
            {
                sprite.Name = sprite.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
            }
        }

        return list;
    }
}
