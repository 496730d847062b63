/*
 * Feeds made-up driver readings to GraphicsDriverReadings and checks the vendor id, memory size
 * and memory source it derives. No window or GPU is needed, because the readings are plain
 * constructor arguments. The first three tests read the derived properties directly; the last
 * passes readings to Report and checks what is written into DeviceFacts.
 */
using Engine.Desktop.Hosting;
using Engine.Platform;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>What the driver's readings make of the device: its vendor id and its graphics memory.</summary>
public sealed class GraphicsDriverReadingsTests
{
    /// <summary>
    /// The maker may be named in either string: in the zink row the vendor text names someone else
    /// and only the renderer text tells. Software renderers, generic drivers and empty strings give
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA Corporation", "NVIDIA GeForce RTX 3070/PCIe/SSE2", 0x10DE)]
    [InlineData("nouveau", "NV124", 0x10DE)]
    [InlineData("ATI Technologies Inc.", "AMD Radeon RX 6800 XT", 0x1002)]
    [InlineData("AMD", "AMD Radeon RX 580 Series (polaris10, LLVM 15.0.7, DRM 3.49, 6.1.0)", 0x1002)]
    [InlineData("Intel", "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 0x8086)]
    [InlineData("Intel Inc.", "Intel Iris Pro OpenGL Engine", 0x8086)]
    [InlineData("Apple", "Apple M1", 0x106B)]
    [InlineData("Collabora Ltd", "zink Vulkan 1.3(NVIDIA GeForce GTX 1080 (NVIDIA_PROPRIETARY))", 0x10DE)]
    [InlineData("Microsoft Corporation", "D3D12 (Microsoft Basic Render Driver)", 0)]
    [InlineData("Mesa", "llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("", "", 0)]
    public void The_vendor_id_comes_from_the_vendor_the_driver_names(string vendor, string renderer, int id)
    {
        Assert.Equal(id, new GraphicsDriverReadings(vendor, renderer).VendorId);
    }

    [Theory]
    [InlineData(0x1002L, 0x1002)]
    [InlineData(0xFFFFFFFFL, 0x8086)] // a software renderer has no PCI id
    [InlineData(0L, 0x8086)]
    public void Mesa_s_PCI_vendor_id_comes_before_the_names(long mesaVendorId, int id)
    {
        // The names point to 0x8086 in each row, so a result of 0x1002 can only come from the
        // numeric id. Both 0 and 0xFFFFFFFF count as no id and fall back to the names.
        Assert.Equal(id, new GraphicsDriverReadings("Intel", "Mesa Intel(R) UHD Graphics", MesaVendorId: mesaVendorId).VendorId);
    }

    [Theory]
    [InlineData(8_388_608L, 4096L, 1_000_000L, 8192, GraphicsDriverReadings.NvxSource)]
    [InlineData(null, 4096L, 1_000_000L, 4096, GraphicsDriverReadings.MesaSource)]
    [InlineData(null, null, 3_145_728L, 3072, GraphicsDriverReadings.AtiSource)]
    [InlineData(0L, 0L, null, 0, "")]
    [InlineData(null, null, null, 0, "")]
    public void Whole_memory_queries_come_before_the_free_memory_one(long? nvxKilobytes, long? mesaMegabytes, long? atiKilobytes, int megabytes, string source)
    {
        // Two of the three sources report kilobytes and are divided by 1024, so 8,388,608 becomes
        // 8192; the Mesa value is already in megabytes. The first usable one wins, in argument
        // order. Zero counts as missing, like null, and with nothing left the result is 0 with an
        // empty source.
        var readings = new GraphicsDriverReadings("v", "r", nvxKilobytes, mesaMegabytes, AtiFreeTextureKilobytes: atiKilobytes);

        Assert.Equal((megabytes, source), readings.Memory);
    }

    [Fact]
    public void Without_a_memory_reading_the_setting_s_graphics_memory_stays()
    {
        var facts = new DeviceFacts { GraphicsMemorySize = 3000, GraphicsMemorySource = DeviceFacts.GraphicsMemoryVariable };

        // With no memory reading, Report fills in the vendor and device but must leave the 3000
        // and its source untouched.
        new GraphicsDriverReadings("AMD", "AMD Radeon Pro 5500M").Report(facts);

        Assert.Equal((0x1002, "AMD", "AMD Radeon Pro 5500M"), (facts.GraphicsVendorId, facts.GraphicsDeviceVendor, facts.GraphicsDeviceName));
        Assert.Equal((3000, DeviceFacts.GraphicsMemoryVariable), (facts.GraphicsMemorySize, facts.GraphicsMemorySource));

        // Reporting into the same facts again, now with a reading, replaces the setting: 4,194,304
        // / 1024 = 4096.
        new GraphicsDriverReadings("AMD", "AMD Radeon Pro 5500M", AtiFreeTextureKilobytes: 4_194_304).Report(facts);

        Assert.Equal((4096, GraphicsDriverReadings.AtiSource), (facts.GraphicsMemorySize, facts.GraphicsMemorySource));
    }
}
