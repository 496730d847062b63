namespace Engine.Platform;

/// <summary>
/// Per-engine facts about the device. The processor count and the system memory come from the OS;
/// the graphics vendor and memory are filled in by the drawing backend when it opens its device
/// (0 when headless). Tests set any of them.
/// </summary>
public sealed class DeviceFacts
{
    private const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>PCI vendor id of the graphics device; 0 when unknown.</summary>
    public int GraphicsVendorId { get; set; }

    /// <summary>Graphics memory in megabytes; 0 when unknown.</summary>
    public int GraphicsMemorySize { get; set; }

    /// <summary>Logical processor count.</summary>
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;

    /// <summary>System memory in megabytes (the memory this process may use, where a container limits it).</summary>
    public int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / BytesPerMegabyte);
}
