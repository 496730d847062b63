using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// Per-engine facts about the device. The processor count and the system memory come from the OS;
/// the graphics vendor, device and memory are reported by the drawing backend when it opens its
/// device (<see cref="ReportGraphicsDevice"/>), from what the graphics driver says. Where the driver
/// reports no graphics memory (a driver without a memory query, or no window at all), the setting
/// <see cref="GraphicsMemoryVariable"/> stands in for it; it is read, like the OS facts, when the
/// engine's facts are first asked for. Tests set any of them.
/// </summary>
public sealed class DeviceFacts
{
    /// <summary>The setting: graphics memory in whole megabytes, used when the driver reports none.</summary>
    public const string GraphicsMemoryVariable = "ENGINE_GRAPHICS_MEMORY_MB";

    /// <summary>The source shown while nothing has reported graphics memory.</summary>
    public const string UnknownSource = "unknown";

    private const long BytesPerMegabyte = 1024 * 1024;

    public DeviceFacts()
        : this(Environment.GetEnvironmentVariable)
    {
    }

    internal DeviceFacts(Func<string, string?> environment)
    {
        var setting = environment(GraphicsMemoryVariable);
        if (string.IsNullOrWhiteSpace(setting))
        {
            return;
        }

        if (int.TryParse(setting.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var megabytes) && megabytes > 0)
        {
            GraphicsMemorySize = megabytes;
            GraphicsMemorySource = GraphicsMemoryVariable;
        }
        else
        {
            GraphicsMemorySource = $"{UnknownSource} ({GraphicsMemoryVariable} is not a whole number of megabytes)";
        }
    }

    /// <summary>PCI vendor id of the graphics device; 0 when unknown.</summary>
    public int GraphicsVendorId { get; set; }

    /// <summary>The graphics vendor as the driver names it; empty when unknown.</summary>
    public string GraphicsDeviceVendor { get; set; } = string.Empty;

    /// <summary>The graphics device as the driver names it; empty when unknown.</summary>
    public string GraphicsDeviceName { get; set; } = string.Empty;

    /// <summary>Graphics memory in megabytes; 0 when unknown.</summary>
    public int GraphicsMemorySize { get; set; }

    /// <summary>Where <see cref="GraphicsMemorySize"/> came from: the driver's query, the setting, or <see cref="UnknownSource"/>.</summary>
    public string GraphicsMemorySource { get; set; } = UnknownSource;

    /// <summary>Logical processor count.</summary>
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;

    /// <summary>System memory in megabytes (the memory this process may use, where a container limits it).</summary>
    public int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / BytesPerMegabyte);

    /// <summary>
    /// What the drawing backend learnt from the graphics driver. The names and the vendor id are taken
    /// as they are; graphics memory only when the driver reported some (<paramref name="memoryMegabytes"/>
    /// above 0, read by <paramref name="memorySource"/>), otherwise the setting's value stays.
    /// </summary>
    internal void ReportGraphicsDevice(string vendor, string device, int vendorId, int memoryMegabytes, string memorySource)
    {
        GraphicsDeviceVendor = vendor;
        GraphicsDeviceName = device;
        GraphicsVendorId = vendorId;
        if (memoryMegabytes > 0)
        {
            GraphicsMemorySize = memoryMegabytes;
            GraphicsMemorySource = memorySource;
        }
    }
}
