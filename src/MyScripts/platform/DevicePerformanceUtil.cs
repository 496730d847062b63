using Engine.Core;
using Engine.Platform;

/// <summary>
/// Grades the device from what the engine reports about it. Integrated graphics and phones with few
/// cores grade low whatever their memory; otherwise graphics memory and system memory decide together,
/// and without ample graphics memory no amount of system memory reaches the high grade.
/// </summary>
public static class DevicePerformanceUtil
{
    private const int IntelVendorId = 0x8086;
    private const int MaxLowEndCores = 4;
    private const int HighGraphicsMemoryMb = 6000;
    private const int HighSystemMemoryMb = 8000;
    private const int MidGraphicsMemoryMb = 2000;
    private const int MidSystemMemoryMb = 4000;

    public static DevicePerformanceLevel GetDevicePerformanceLevel()
    {
        if (DeviceInfo.GraphicsVendorId == IntelVendorId)
        {
            return DevicePerformanceLevel.Low;
        }

        var cores = DeviceInfo.ProcessorCount;
        Logger.Info("CPU核心数:" + cores);
        if (cores <= MaxLowEndCores)
        {
            return DevicePerformanceLevel.Low;
        }

        var graphicsMemory = DeviceInfo.GraphicsMemorySize;
        var systemMemory = DeviceInfo.SystemMemorySize;
        Logger.Info("显存:" + graphicsMemory);
        Logger.Info("内存:" + systemMemory);
        if (graphicsMemory >= HighGraphicsMemoryMb && systemMemory >= HighSystemMemoryMb)
        {
            return DevicePerformanceLevel.High;
        }

        return graphicsMemory >= MidGraphicsMemoryMb && systemMemory >= MidSystemMemoryMb
            ? DevicePerformanceLevel.Mid
            : DevicePerformanceLevel.Low;
    }
}
