/*
 * Builds font libraries from a temporary folder and checks which fonts they chain, what they warn
 * about and how text measures. Copy puts installed fonts into the folder before the library is
 * created, since FromFolders is what finds them. Log recorders are attached before that call too,
 * so that warnings raised while searching are caught. FontMetrics measures through the library it
 * is given, so it reflects the chain, including fonts added later.
 */
using System.Text;
using Engine.Core;
using Engine.Desktop.Fonts;

namespace Engine.Desktop.Tests.Fonts;

/// <summary>Fonts found in font folders (temporary ones holding copies of installed fonts), and measured without any window.</summary>
public sealed class FontLibraryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fonts-").FullName;

    /// <summary>
    /// The test framework creates a new instance for each test, so every test gets its own empty
    /// folder and removes it here, even when it was skipped.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_chinese_face_split_from_a_collection_leads_the_chain_and_a_latin_face_backs_it()
    {
        Copy(InstalledFonts.ChineseCollection, "nested/wqy-microhei.ttc");
        Copy(InstalledFonts.Sans, "DejaVuSans.ttf");
        using var log = LogRecorder.Attach();

        using var fonts = FontLibrary.FromFolders([folder]);

        // The expected order is Chinese first, then Latin. The source of a face from a collection
        // ends in its index, here #0, and the nested folder shows that subfolders are searched.
        Assert.Equal([Path.Combine(folder, "nested/wqy-microhei.ttc#0"), Path.Combine(folder, "DejaVuSans.ttf")], fonts.Chain.Select(f => f.Source));
        Assert.Empty(log.Entries);
        var metrics = new FontMetrics(fonts);
        // Chinese characters are square: as wide as the font is tall.
        Assert.InRange(metrics.GetAdvance(new Rune('中'), 40), 36, 44);
        Assert.True(metrics.GetLineHeight(40) >= 40);
    }

    [SkippableFact]
    public void Without_a_chinese_face_text_falls_back_to_latin_with_one_warning()
    {
        Copy(InstalledFonts.Sans, "DejaVuSans.ttf");
        using var log = LogRecorder.Attach();

        using var fonts = FontLibrary.FromFolders([folder]);
        var metrics = new FontMetrics(fonts);

        Assert.Equal([FontLibrary.NoChineseFontWarning], log.Texts(LogLevel.Warning));
        Assert.Single(fonts.Chain);
        Assert.True(metrics.GetAdvance(new Rune('W'), 20) > metrics.GetAdvance(new Rune('i'), 20));
        Assert.Equal(metrics.GetAdvance(new Rune(' '), 20), metrics.GetAdvance(new Rune('中'), 20)); // shown as a blank
    }

    /// <summary>
    /// This needs no installed font, because the folder stays empty, so it is a plain fact that is
    /// not skipped.
    /// </summary>
    [Fact]
    public void Without_any_font_text_measures_nothing_after_one_warning()
    {
        using var log = LogRecorder.Attach();

        using var fonts = FontLibrary.FromFolders([folder]);
        var metrics = new FontMetrics(fonts);

        Assert.Equal([FontLibrary.NoFontWarning], log.Texts(LogLevel.Warning));
        Assert.Null(fonts.Get(20));
        Assert.Equal(0, metrics.GetAdvance(new Rune('A'), 20));
        // With no font to ask, the line height falls back to the font size itself, while advances
        // are 0.
        Assert.Equal(20, metrics.GetLineHeight(20));
    }

    [SkippableFact]
    public void A_font_added_from_bytes_goes_first_and_measures_change_with_it()
    {
        Copy(InstalledFonts.Sans, "DejaVuSans.ttf");
        using var fonts = FontLibrary.FromFolders([folder]);
        var metrics = new FontMetrics(fonts);
        // Measuring before the font is added matters: the same metrics object must give new widths
        // afterwards and not repeat these.
        Assert.NotEqual(metrics.GetAdvance(new Rune('W'), 20), metrics.GetAdvance(new Rune('i'), 20));

        fonts.AddFont("mono", File.ReadAllBytes(InstalledFonts.Require(InstalledFonts.Mono)));

        Assert.Equal("mono", fonts.Chain[0].Source);
        Assert.Equal(metrics.GetAdvance(new Rune('W'), 20), metrics.GetAdvance(new Rune('i'), 20));
        // Bytes that are not a font are refused with an exception and leave the chain at its two
        // entries.
        Assert.Throws<InvalidDataException>(() => fonts.AddFont("noise", new byte[512]));
        Assert.Equal(2, fonts.Chain.Count);
    }

    private void Copy(string installed, string relative)
    {
        var target = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(InstalledFonts.Require(installed), target);
    }
}
