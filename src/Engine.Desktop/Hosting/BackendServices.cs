using Engine.Core;
using Engine.Desktop.Fonts;
using Engine.UI;

namespace Engine.Desktop.Hosting;

/// <summary>What an engine gets from the desktop whether or not it has a window: real font measures and a screen size.</summary>
internal static class BackendServices
{
    public static void Install(EngineHost host, FontLibrary fonts, int width, int height)
    {
        host.Context.Services.Set(fonts);
        UISystem.Of(host.Context).FontMetrics = new FontMetrics(fonts);
        EngineScreen.Resize(host.Context, width, height);
    }
}
