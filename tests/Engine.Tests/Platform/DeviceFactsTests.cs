/*
 * Checks which source wins for the graphics memory size: a positive figure from the driver, then
 * the environment setting, then none. DeviceFacts takes the variable lookup as a delegate, so each
 * test feeds it a setting without touching the process environment. The source text is asserted
 * beside each size, because a size of 0 alone doesn't tell an absent setting from an unusable one.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>The graphics memory setting, and how the drawing backend's report of the driver's facts meets it.</summary>
public class DeviceFactsTests
{
    private const string NotANumber = "unknown (ENGINE_GRAPHICS_MEMORY_MB is not a whole number of megabytes)";

    [Theory]
    [InlineData(null, 0, DeviceFacts.UnknownSource)]
    [InlineData("", 0, DeviceFacts.UnknownSource)]
    [InlineData("3000", 3000, DeviceFacts.GraphicsMemoryVariable)]
    [InlineData(" 8192 ", 8192, DeviceFacts.GraphicsMemoryVariable)]
    [InlineData("0", 0, NotANumber)]
    [InlineData("-5", 0, NotANumber)]
    [InlineData("1.5", 0, NotANumber)]
    [InlineData("8 GB", 0, NotANumber)]
    public void The_setting_gives_the_graphics_memory_until_the_driver_reports_some(string? setting, int megabytes, string source)
    {
        // Answers for the one variable name only, so a lookup under another name would get null
        // and fail the rows with a number.
        var facts = new DeviceFacts(name => name == DeviceFacts.GraphicsMemoryVariable ? setting : null);

        Assert.Equal((megabytes, source), (facts.GraphicsMemorySize, facts.GraphicsMemorySource));
    }

    [Fact]
    public void The_driver_s_memory_comes_before_the_setting_and_its_absence_leaves_the_setting()
    {
        var facts = new DeviceFacts(_ => "3000");

        // A reported size of 0 means the driver gave none: vendor and name are taken, yet the
        // memory stays at the setting's 3000.
        facts.ReportGraphicsDevice("AMD", "AMD Radeon RX 580", 0x1002, 0, string.Empty);
        Assert.Equal((0x1002, "AMD", "AMD Radeon RX 580"), (facts.GraphicsVendorId, facts.GraphicsDeviceVendor, facts.GraphicsDeviceName));
        Assert.Equal((3000, DeviceFacts.GraphicsMemoryVariable), (facts.GraphicsMemorySize, facts.GraphicsMemorySource));

        facts.ReportGraphicsDevice("AMD", "AMD Radeon RX 580", 0x1002, 8192, "GLX_MESA_query_renderer");
        Assert.Equal((8192, "GLX_MESA_query_renderer"), (facts.GraphicsMemorySize, facts.GraphicsMemorySource));
    }

    [Fact]
    public void Without_a_window_nothing_is_known_of_the_graphics_device()
    {
        var facts = new DeviceFacts(_ => null);

        Assert.Equal((0, string.Empty, string.Empty, 0, DeviceFacts.UnknownSource), (facts.GraphicsVendorId, facts.GraphicsDeviceVendor, facts.GraphicsDeviceName, facts.GraphicsMemorySize, facts.GraphicsMemorySource));
    }
}
