using Engine.Core;

namespace Engine.Platform;

/// <summary>The current engine's device facts.</summary>
public static class DeviceInfo
{
    private static DeviceFacts Facts => EngineContext.Current.Services.Get<DeviceFacts>();

    public static int GraphicsVendorId => Facts.GraphicsVendorId;

    public static string GraphicsDeviceVendor => Facts.GraphicsDeviceVendor;

    public static string GraphicsDeviceName => Facts.GraphicsDeviceName;

    public static int GraphicsMemorySize => Facts.GraphicsMemorySize;

    /// <summary>Where the graphics memory size came from (the driver's query, the setting, or unknown).</summary>
    public static string GraphicsMemorySource => Facts.GraphicsMemorySource;

    public static int ProcessorCount => Facts.ProcessorCount;

    public static int SystemMemorySize => Facts.SystemMemorySize;
}
