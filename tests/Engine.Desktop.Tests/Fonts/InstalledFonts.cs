namespace Engine.Desktop.Tests.Fonts;

/// <summary>The font files of the packages .ci/install-packages installs; tests that need one skip without it.</summary>
internal static class InstalledFonts
{
    public const string ChineseCollection = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    public const string Sans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string Mono = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";

    public static string Require(string path)
    {
        Skip.IfNot(File.Exists(path), $"{path} is not installed (.ci/install-packages installs it)");
        return path;
    }
}
