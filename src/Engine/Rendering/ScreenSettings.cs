namespace Engine.Rendering;

/// <summary>The size of one engine's drawing surface in pixels; the backend keeps it up to date.</summary>
public sealed class ScreenSettings
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    internal void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a screen needs a positive size, not {width}x{height}");
        }

        Width = width;
        Height = height;
    }
}
