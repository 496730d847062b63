/*
 * Converts engine colours for drawing, leaving alpha unmultiplied as QuadBatch's blending expects.
 */
namespace Engine.Desktop.Drawing;

internal static class Colors
{
    public static Microsoft.Xna.Framework.Color ToXna(this Engine.Core.Color color) => new(color.R, color.G, color.B, color.A);
}
