using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Hosting;

/// <summary>Keeps an engine's idea of the screen (cameras' and canvases') the size of the drawing area.</summary>
internal static class EngineScreen
{
    public static void Resize(EngineContext engine, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            // A minimised window has no drawing area; the engine keeps the last real size.
            return;
        }

        var screen = engine.Services.Get<ScreenSettings>();
        if (screen.Width != width || screen.Height != height)
        {
            screen.SetSize(width, height);
        }

        var ui = UISystem.Of(engine);
        var size = new Vector2(width, height);
        if (ui.ScreenSize != size)
        {
            ui.ScreenSize = size;
        }
    }
}
