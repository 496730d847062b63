/*
 * Opens a small real window over an engine host and checks what the host's DeviceFacts service
 * then holds about the graphics device. The facts are read after the window is disposed, so they
 * have to outlast it in the host's context.
 */
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Platform;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>The device facts an open window learns from its GL driver.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GraphicsDriverTests(VirtualDisplay display)
{
    [SkippableFact]
    public void An_open_window_reports_its_driver_s_device_and_graphics_memory()
    {
        Skip.IfNot(display.Available, display.Reason);
        var host = new EngineHost();
        // Attached before the window opens, because the warnings checked below can only be logged
        // while the driver is being read.
        using var log = LogRecorder.Attach();

        display.OnWindowThread(() =>
        {
            using var window = new TestWindow(host, 64, 48);
            return 0;
        });

        var facts = host.Context.Services.Get<DeviceFacts>();
        Assert.DoesNotContain(log.Texts(LogLevel.Warning), text => text.StartsWith("The graphics driver", StringComparison.Ordinal));
        Assert.NotEqual(string.Empty, facts.GraphicsDeviceVendor);
        Assert.NotEqual(string.Empty, facts.GraphicsDeviceName);
        // The size counts only when it came from one of these three sources.
        Assert.Contains(facts.GraphicsMemorySource, new[] { GraphicsDriverReadings.NvxSource, GraphicsDriverReadings.MesaSource, GraphicsDriverReadings.AtiSource });
        Assert.True(facts.GraphicsMemorySize > 0, $"{facts.GraphicsDeviceVendor} / {facts.GraphicsDeviceName}: {facts.GraphicsMemorySize} MB");
    }
}
