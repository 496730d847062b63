using Engine.Core;

namespace Engine.Platform;

/// <summary>The current engine's device facts.</summary>
public static class DeviceInfo
{
    private static DeviceFacts Facts => EngineContext.Current.Services.Get<DeviceFacts>();

    public static int GraphicsVendorId => Facts.GraphicsVendorId;

    public static int GraphicsMemorySize => Facts.GraphicsMemorySize;

    public static int ProcessorCount => Facts.ProcessorCount;

    public static int SystemMemorySize => Facts.SystemMemorySize;
}
