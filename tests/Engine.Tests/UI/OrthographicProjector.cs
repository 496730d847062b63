using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.UI;

/// <summary>A stand-in camera looking along +z from <see cref="Position"/>, <see cref="PixelsPerUnit"/> screen pixels to a world unit.</summary>
public sealed class OrthographicProjector(Vector3 position, float pixelsPerUnit, Vector2 screenSize) : IScreenProjector
{
    public Vector3 Position { get; set; } = position;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var d = world - Position;
        return new Vector3(d.X * PixelsPerUnit + screenSize.X / 2, d.Y * PixelsPerUnit + screenSize.Y / 2, d.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Position + new Vector3((screen.X - screenSize.X / 2) / PixelsPerUnit, (screen.Y - screenSize.Y / 2) / PixelsPerUnit, screen.Z);
}
