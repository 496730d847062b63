using System.Text.RegularExpressions;
using Engine.Platform;

namespace Engine.Desktop.Hosting;

/// <summary>
/// What the graphics driver said about its device, each reading null where the driver has no query
/// for it: the vendor and renderer names, the dedicated video memory of GL_NVX_gpu_memory_info (KB),
/// the video memory and PCI vendor id of GLX_MESA_query_renderer (MB), and the free texture memory of
/// GL_ATI_meminfo (KB).
/// </summary>
internal sealed record GraphicsDriverReadings(
    string Vendor,
    string Renderer,
    long? NvxDedicatedKilobytes = null,
    long? MesaVideoMegabytes = null,
    long? MesaVendorId = null,
    long? AtiFreeTextureKilobytes = null)
{
    public const string NvxSource = "GL_NVX_gpu_memory_info";
    public const string MesaSource = "GLX_MESA_query_renderer";
    public const string AtiSource = "GL_ATI_meminfo (free texture memory)";

    private const int NvidiaId = 0x10DE;
    private const int AmdId = 0x1002;
    private const int IntelId = 0x8086;
    private const int AppleId = 0x106B;
    private const long KilobytesPerMegabyte = 1024;

    /// <summary>
    /// The graphics memory in megabytes and the query it came from. A query of the device's whole
    /// memory (NVIDIA's, then Mesa's) comes before AMD's, which reports only what is free; none gives 0.
    /// </summary>
    public (int Megabytes, string Source) Memory =>
        NvxDedicatedKilobytes is > 0 ? (Megabytes(NvxDedicatedKilobytes.Value / KilobytesPerMegabyte), NvxSource)
        : MesaVideoMegabytes is > 0 ? (Megabytes(MesaVideoMegabytes.Value), MesaSource)
        : AtiFreeTextureKilobytes is > 0 ? (Megabytes(AtiFreeTextureKilobytes.Value / KilobytesPerMegabyte), AtiSource)
        : (0, string.Empty);

    /// <summary>
    /// The PCI vendor id: Mesa's when it has a real one (software renderers report none, or all ones);
    /// otherwise the vendor whose name the driver gives, in its vendor text or else in its renderer
    /// text (a layered driver such as zink names the device's maker there); 0 when neither names one.
    /// </summary>
    public int VendorId => MesaVendorId is > 0 and < 0xFFFF ? (int)MesaVendorId.Value : VendorIdNamedIn(Vendor) ?? VendorIdNamedIn(Renderer) ?? 0;

    /// <summary>Hands the readings to the engine's device facts; with no memory reading the setting stays.</summary>
    public void Report(DeviceFacts facts)
    {
        var (megabytes, source) = Memory;
        facts.ReportGraphicsDevice(Vendor, Renderer, VendorId, megabytes, source);
    }

    private static int Megabytes(long megabytes) => (int)Math.Min(megabytes, int.MaxValue);

    // Whole words only: "ATI" must not be found inside "Corporation".
    private static int? VendorIdNamedIn(string text)
    {
        foreach (Match word in Regex.Matches(text, "[A-Za-z0-9]+"))
        {
            switch (word.Value.ToLowerInvariant())
            {
                case "nvidia" or "nouveau":
                    return NvidiaId;
                case "amd" or "ati" or "radeon":
                    return AmdId;
                case "intel":
                    return IntelId;
                case "apple":
                    return AppleId;
            }
        }

        return null;
    }
}
