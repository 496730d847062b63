/*
 * Pins how DevicePerformanceUtil grades a device and what it logs on the way. Each test first
 * writes the hardware facts through OnDevice, since the grader takes no arguments and reads them
 * from the engine. The checks run in the order vendor, cores, memory, and the log shows how far a
 * call got.
 */
using Engine.Core;
using Engine.Platform;

namespace MyScripts.Tests.platform;

public class DevicePerformanceUtilTests
{
    private const int Intel = 0x8086;
    private const int Other = 0x10DE;

    /// <summary>
    /// Intel graphics or at most 4 cores give Low whatever the memory. Beyond that, High needs at
    /// least 6000 graphics and 8000 system memory, Mid at least 2000 and 4000, and both must hold:
    /// 5999 with 16000 drops to Mid, 1999 with 16000 to Low.
    /// </summary>
    [Theory]
    [InlineData(Intel, 8, 8000, 16000, DevicePerformanceLevel.Low)]
    [InlineData(Other, 4, 8000, 16000, DevicePerformanceLevel.Low)]
    [InlineData(Other, 1, 0, 0, DevicePerformanceLevel.Low)]
    [InlineData(Other, 5, 6000, 8000, DevicePerformanceLevel.High)]
    [InlineData(Other, 16, 24000, 65536, DevicePerformanceLevel.High)]
    [InlineData(Other, 8, 5999, 16000, DevicePerformanceLevel.Mid)]
    [InlineData(Other, 8, 6000, 7999, DevicePerformanceLevel.Mid)]
    [InlineData(Other, 8, 2000, 4000, DevicePerformanceLevel.Mid)]
    [InlineData(Other, 8, 1999, 16000, DevicePerformanceLevel.Low)]
    [InlineData(Other, 8, 2000, 3999, DevicePerformanceLevel.Low)]
    [InlineData(0, 8, 0, 16000, DevicePerformanceLevel.Low)]
    public void Grades_by_vendor_cores_and_memory(int vendor, int cores, int graphicsMemory, int systemMemory, DevicePerformanceLevel expected)
    {
        OnDevice(vendor, cores, graphicsMemory, systemMemory);

        Assert.Equal(expected, DevicePerformanceUtil.GetDevicePerformanceLevel());
    }

    [Fact]
    public void Logs_what_it_grades_by_on_every_call_past_the_vendor_check()
    {
        OnDevice(Other, 8, 3072, 5800);
        using var log = LogRecorder.Attach();

        DevicePerformanceUtil.GetDevicePerformanceLevel();
        DevicePerformanceUtil.GetDevicePerformanceLevel();

        string[] once = ["CPU核心数:8", "显存:3072", "内存:5800"];
        Assert.Equal([.. once, .. once], log.Texts(LogLevel.Info));
        // Two calls with three lines each; counting entries of every level shows that nothing was
        // logged beside the Info lines.
        Assert.Equal(6, log.Entries.Count);
    }

    /// <summary>
    /// The vendor check comes before any logging, so Intel leaves the log empty. With 4 cores the
    /// core line is written and the grade returned before memory is looked at.
    /// </summary>
    [Theory]
    [InlineData(Intel, 8, new string[0])]
    [InlineData(Other, 4, new[] { "CPU核心数:4" })]
    public void Early_grades_log_only_what_was_looked_at(int vendor, int cores, string[] expected)
    {
        OnDevice(vendor, cores, 8000, 16000);
        using var log = LogRecorder.Attach();

        DevicePerformanceUtil.GetDevicePerformanceLevel();

        Assert.Equal(expected, log.Texts(LogLevel.Info));
        Assert.Equal(expected.Length, log.Entries.Count);
    }

    private static void OnDevice(int vendor, int cores, int graphicsMemory, int systemMemory)
    {
        // The host is not kept: the facts belong to its context's services, which is where the
        // grader finds them.
        var facts = new EngineHost().Context.Services.Get<DeviceFacts>();
        facts.GraphicsVendorId = vendor;
        facts.ProcessorCount = cores;
        facts.GraphicsMemorySize = graphicsMemory;
        facts.SystemMemorySize = systemMemory;
    }
}
