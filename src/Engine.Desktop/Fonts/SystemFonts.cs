/*
 * Picks the files that the default text fonts come from. StandardFolders supplies the folders and
 * Find does the search: it lists the font files once, lines up candidates for each script, and
 * lets FontProbe open them in turn until a face has the probe characters. File names and sizes
 * only decide the order and which files are tried; the glyphs found in the face decide the result.
 * Nothing is cached, so each call to Find reads the disk again.
 */
namespace Engine.Desktop.Fonts;

/// <summary>
/// Finds the system fonts text is drawn with: a face with Chinese glyphs first, then a Latin face
/// behind it for whatever the first lacks. Known good families are tried first; after them any
/// large font file (only fonts with thousands of glyphs cover Chinese) and any font with Latin letters.
/// </summary>
internal static class SystemFonts
{
    private const long LargeFontBytes = 1 << 20;

    /// <summary>
    /// A face must have all three characters to pass; each char literal is stored as its code
    /// point.
    /// </summary>
    private static readonly int[] ChineseProbe = ['中', '文', '字'];
    private static readonly int[] LatinProbe = ['A', 'a', '0'];
    private static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc", ".otc"];
    /// <summary>
    /// Matched anywhere in the file name, ignoring case, so "DejaVuSansMono.ttf" counts as styled
    /// through "mono".
    /// </summary>
    private static readonly string[] StyleWords = ["bold", "italic", "oblique", "light", "thin", "black", "condensed", "mono"];

    private static readonly string[] KnownChinese =
    [
        "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf",
        "SourceHanSansSC-Regular.otf", "SourceHanSans-Regular.ttc", "wqy-microhei.ttc", "wqy-zenhei.ttc",
        "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "msyh.ttc", "msyh.ttf", "simhei.ttf", "simsun.ttc",
        "PingFang.ttc", "Hiragino Sans GB.ttc", "STHeiti Medium.ttc", "STHeiti Light.ttc", "Songti.ttc",
        "NotoSerifCJK-Regular.ttc", "uming.ttc", "ukai.ttc", "Arial Unicode.ttf", "ArialUnicode.ttf",
    ];

    private static readonly string[] KnownLatin =
    [
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf",
        "Helvetica.ttc", "HelveticaNeue.ttc", "FreeSans.ttf", "Ubuntu-R.ttf", "Roboto-Regular.ttf", "OpenSans-Regular.ttf",
    ];

    /// <summary>The standard font folders of Linux, Windows and macOS that exist on this machine.</summary>
    public static IReadOnlyList<string> StandardFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
        var localAppData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        string[] candidates =
        [
            "/usr/share/fonts", "/usr/local/share/fonts",
            Path.Combine(home, ".fonts"), Path.Combine(home, ".local", "share", "fonts"),
            windows.Length > 0 ? Path.Combine(windows, "Fonts") : string.Empty,
            localAppData.Length > 0 ? Path.Combine(localAppData, "Microsoft", "Windows", "Fonts") : string.Empty,
            "/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts"),
        ];
        // An empty string marks a Windows folder the system did not report, and is dropped here.
        return candidates.Where(folder => folder.Length > 0 && Directory.Exists(folder)).Distinct().ToArray();
    }

    /// <summary>A face with Chinese glyphs and a face with Latin letters in <paramref name="folders"/>; either may be missing.</summary>
    public static (FontFace? Chinese, FontFace? Latin) Find(IEnumerable<string> folders)
    {
        var files = FontFiles(folders);
        // False sorts before true, hence the descending order to put plain styles first. Ordering
        // by path then makes the choice independent of the order the file system lists files in.
        var plainFirst = files.OrderByDescending(IsPlainStyle).ThenBy(f => f, StringComparer.Ordinal).ToArray();
        // The size limit applies only to the fallback files; a known name is probed whatever its
        // size.
        var chinese = FirstWith(Known(files, KnownChinese).Concat(plainFirst.Where(IsLarge)), ChineseProbe);
        var latin = FirstWith(Known(files, KnownLatin).Concat(plainFirst), LatinProbe);
        return (chinese, latin);
    }

    private static FontFace? FirstWith(IEnumerable<string> candidates, int[] codepoints)
    {
        // A known file turns up again among the fallbacks, and Distinct keeps it from being probed
        // twice. The sequence is lazy, so no file after the first match is opened.
        foreach (var path in candidates.Distinct())
        {
            if (FontProbe.FirstFaceWith(path, codepoints) is { } face)
            {
                return face;
            }
        }

        return null;
    }

    /// <summary>
    /// Names form the outer loop, so an earlier name wins even when a later one sits in an earlier
    /// folder.
    /// </summary>
    private static IEnumerable<string> Known(IReadOnlyList<string> files, string[] names) =>
        names.SelectMany(name => files.Where(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase)));

    private static IReadOnlyList<string> FontFiles(IEnumerable<string> folders)
    {
        // The default options also skip hidden entries; naming only System here keeps fonts in
        // hidden subfolders in the search.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.System };
        return folders
            .Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*", options))
            .Where(f => FontExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .ToArray();
    }

    private static bool IsLarge(string path) => new FileInfo(path).Length >= LargeFontBytes;

    private static bool IsPlainStyle(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return !StyleWords.Any(word => name.Contains(word, StringComparison.OrdinalIgnoreCase));
    }
}
