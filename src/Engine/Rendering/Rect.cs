/*
 * Stores a corner and a size and derives edges, corners and centre on each read; nothing is
 * normalised, so a negative width puts XMax below XMin.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size (y grows upwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Min => new(XMin, YMin);

    public Vector2 Max => new(XMax, YMax);

    /// <summary>
    /// With X 10 and Width 4 the centre's x is 12.
    /// </summary>
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>
    /// The invariant culture keeps the decimal point the same under every locale.
    /// </summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0}, y:{1}, width:{2}, height:{3})", X, Y, Width, Height);
}
