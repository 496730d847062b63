using System.Globalization;
using System.Text;
using Demo.Net;
using Engine.Platform;

namespace Demo.UI;

/// <summary>
/// The settings window's text: the hero, the device's grade and what it was made from, the release,
/// the network's state and the bag's recycling, as they stand when asked.
/// </summary>
public sealed class SettingsInfo(DemoSettings stored, int release, DevicePerformanceLevel grade, ChatLifecycle chat, BagView bag)
{
    public string Describe()
    {
        var text = new StringBuilder();
        var invariant = CultureInfo.InvariantCulture;
        var session = chat.Session;
        text.AppendLine(invariant, $"英雄 Hero: {stored.HeroName}");
        text.AppendLine(invariant, $"设备 Device grade: {grade}");
        AppendGradedFacts(text);
        text.AppendLine(invariant, $"版本 Release: {release} (app {Application.Version})");
        text.AppendLine(session is null ? "网络 Network: -" : "网络 Network: " + ChatView.StatusLine(session));
        text.AppendLine(invariant, $"回声 Echo replies: {session?.Echoes ?? 0}");
        text.Append(invariant, $"背包 Bag: {UtilsExtend.NumSplit(BagView.ItemCount)} items, {bag.RowObjects} row objects, {bag.RowsFilled} fills");
        return text.ToString();
    }

    /// <summary>What the grade was made from, and which query of the driver (or setting) gave the graphics memory.</summary>
    private static void AppendGradedFacts(StringBuilder text)
    {
        var invariant = CultureInfo.InvariantCulture;
        text.AppendLine(invariant, $"  显卡 GPU: {OrDash(DeviceInfo.GraphicsDeviceName)}");
        text.AppendLine(invariant, $"  厂商 Vendor: {OrDash(DeviceInfo.GraphicsDeviceVendor)} (0x{DeviceInfo.GraphicsVendorId:X4})");
        text.AppendLine(invariant, $"  显存 VRAM: {DeviceInfo.GraphicsMemorySize} MB · {DeviceInfo.GraphicsMemorySource}");
        text.AppendLine(invariant, $"  CPU核心数 Cores: {DeviceInfo.ProcessorCount} · 内存 Memory: {DeviceInfo.SystemMemorySize} MB");
    }

    private static string OrDash(string name) => name.Length > 0 ? name : "-";
}
