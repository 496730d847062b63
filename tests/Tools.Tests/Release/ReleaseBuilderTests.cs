/*
 * Tests the release build end to end on a small content tree: the manifest text, the packages as
 * the engine loads them, the refusals, shipping, the version guard and the diff between two
 * releases. The constructor writes four package folders under a temporary root, and each test
 * changes that tree through Write or Directory calls before it builds. Expected hashes and sizes
 * are taken from the built files or the returned items, because one input is random. The output
 * writer gathers what successive calls print, so a test that checks the text of one step must
 * clear the writer or assert before the next step.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Engine.Content;
using Engine.Core;
using Engine.Packages;
using Tools.Release;

namespace Tools.Tests.Release;

public sealed class ReleaseBuilderTests : IDisposable
{
    private readonly EngineHost host = new();
    /// <summary>
    /// The random suffix gives every instance its own tree, and xUnit makes a new instance for each
    /// test case, so cases never see each other's releases.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "release-tests-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();

    public ReleaseBuilderTests()
    {
        Write("content/ui_p/icons/sword.png", [0x89, 0x50, 0x4E, 0x47]);
        Write("content/ui_p/readme.txt", "hello"u8.ToArray());
        // The asset path inside the field is what makes prefab_p depend on ui_p: it has no
        // _package.json, yet the dependency record is later expected to list ui_p for it.
        Write("content/prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "components": [ { "type": "X", "fields": { "icon": { "asset": "ui_p/icons/sword.png" } } } ] }"""u8.ToArray());
        // Random bytes change the package's hash from run to run, so no test can hold a fixed hash
        // for scripts_p.
        Write("content/scripts_p/Game.Logic.dll.bytes", RandomNumberGenerator.GetBytes(5000));
        // The other way to state a dependency: scripts_p names base_p outright, as nothing in its
        // random bytes could show it.
        Write("content/scripts_p/_package.json", """{ "dependencies": ["base_p"] }"""u8.ToArray());
        Write("content/base_p/table.csv", "a,b"u8.ToArray());
    }

    private string Content => Path.Combine(root, "content");

    private string ReleaseFolder => Path.Combine(root, "release");

    /// <summary>
    /// The constructor has already written below the root, so the folder exists here; Delete would
    /// throw if a test had removed it.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void The_manifest_is_one_line_of_json_in_the_fixed_member_order_with_each_package_hash_crc_and_size()
    {
        new ReleaseBuilder(output).Build(Content, ReleaseFolder, 5);

        // Dependencies come first: base_p before scripts_p, ui_p before prefab_p; otherwise by name.
        var expected = "{\"Version\":5,\"Items\":{" + string.Join(",", new[] { "base_p", "scripts_p", "ui_p", "prefab_p" }.Select(Item)) + "}}";
        Assert.Equal(expected, File.ReadAllText(Path.Combine(ReleaseFolder, "Android", "UpdateManifest.txt")));
        Assert.Contains("[4/4] packing prefab_p: 1 assets", output.ToString());
        Assert.Contains("100%", output.ToString());

        // Rebuilds one manifest entry from the package file on disk, so the assertion ties hash,
        // checksum and size to the very bytes that were written. Member order and the lack of
        // spaces matter, since whole strings are compared.
        string Item(string name)
        {
            var bytes = File.ReadAllBytes(Path.Combine(ReleaseFolder, "Android", "AssetBundles", name));
            return $"\"{name}\":{{\"Name\":\"{name}\",\"Hash\":\"{Convert.ToHexStringLower(MD5.HashData(bytes))}\",\"CRC\":{ZlibCrc32(bytes)},\"Size\":{bytes.Length}}}";
        }

        // The same checksum from a second implementation, not the release tool's: zlib's, as it writes it into a gzip trailer.
        static uint ZlibCrc32(byte[] bytes)
        {
            // A gzip stream ends in eight bytes: the CRC-32, then the input length, both
            // little-endian. The checksum therefore starts at Length - 8. The inner using must
            // close first, because the trailer is written on dispose, and leaveOpen keeps the
            // memory stream usable. GetBuffer may be longer than the data, so the offset comes
            // from Length.
            using var packed = new MemoryStream();
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                gzip.Write(bytes);
            }

            return BinaryPrimitives.ReadUInt32LittleEndian(packed.GetBuffer().AsSpan((int)packed.Length - 8, 4));
        }
    }

    [Fact]
    public void Packages_and_the_dependency_record_load_in_the_engine()
    {
        new ReleaseBuilder(output).Build(Content, ReleaseFolder, 1);
        var folder = Path.Combine(ReleaseFolder, "Android", "AssetBundles");

        var ui = Package.LoadFromFile(Path.Combine(folder, "ui_p"));
        Assert.Equal(["ui_p/icons/sword.png", "ui_p/readme.txt"], ui.AssetNames);
        // The asset is found without its .txt extension, although AssetNames lists it with one.
        Assert.Equal("hello", ui.LoadAsset<TextAsset>("ui_p/readme")!.Text);
        // Asset names come out in lower case and without the .json ending: Canvas.prefab.json
        // becomes canvas.prefab.
        Assert.Equal(["prefab_p/canvas.prefab"], Package.LoadFromFile(Path.Combine(folder, "prefab_p")).AssetNames);

        // The dependency record sits in a package of its own, named AssetBundles like the folder
        // around it, and is not among the manifest's items.
        var record = Package.LoadFromFile(Path.Combine(folder, "AssetBundles")).LoadAsset<DependencyRecord>("AssetBundleManifest")!;
        Assert.Equal("AssetBundleManifest", record.Name);
        Assert.Equal(["base_p", "scripts_p", "ui_p", "prefab_p"], record.GetAllPackages());
        Assert.Equal(["ui_p"], record.GetAllDependencies("prefab_p"));
        Assert.Equal(["base_p"], record.GetAllDependencies("scripts_p"));
    }

    [Theory]
    [InlineData("UI_p")]
    [InlineData("ui")]
    [InlineData("a..b_p")]
    [InlineData("_p")]
    public void Folders_whose_names_are_not_package_names_are_refused(string name)
    {
        Directory.CreateDirectory(Path.Combine(Content, name));

        var error = Assert.Throws<ReleaseException>(() => new ReleaseBuilder(output).Build(Content, ReleaseFolder, 1));
        Assert.StartsWith($"'{name}' is not a package name", error.Message);
        // The name check has to come before any output: a refused build leaves not even an empty
        // release folder.
        Assert.False(Directory.Exists(ReleaseFolder));
    }

    [Fact]
    public void Packages_that_depend_on_each_other_in_a_cycle_are_refused()
    {
        // Closes the loop, since the constructor already made scripts_p depend on base_p. The
        // message names these two only, not ui_p and prefab_p.
        Write("content/base_p/_package.json", """{ "dependencies": ["scripts_p"] }"""u8.ToArray());

        var error = Assert.Throws<ReleaseException>(() => new ReleaseBuilder(output).Build(Content, ReleaseFolder, 1));
        Assert.Equal("these packages depend on each other in a cycle: base_p, scripts_p", error.Message);
    }

    [Fact]
    public void Shipping_writes_the_manifest_and_every_package_into_the_streaming_assets_folder()
    {
        new ReleaseBuilder(output).Build(Content, ReleaseFolder, 2);
        var shipped = Path.Combine(root, "StreamingAssets");

        new Shipper(output).Ship(ReleaseFolder, shipped);

        // Shipping drops the Android level: the manifest lands directly in the target folder, with
        // AssetBundles beside it.
        Assert.Equal(File.ReadAllText(Path.Combine(ReleaseFolder, "Android", "UpdateManifest.txt")), File.ReadAllText(Path.Combine(shipped, "UpdateManifest.txt")));
        // Five files for four listed packages, the fifth being the dependency record. GetFiles
        // promises no order, hence the ordinal sort, which puts the capital A first.
        Assert.Equal(["AssetBundles", "base_p", "prefab_p", "scripts_p", "ui_p"], Directory.GetFiles(Path.Combine(shipped, "AssetBundles")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(3, false, null)]
    [InlineData(2, false, "version 2 is not above version 2 already in '{0}'; players only update to a higher version (--force builds it anyway)")]
    [InlineData(1, false, "version 1 is not above version 2 already in '{0}'; players only update to a higher version (--force builds it anyway)")]
    [InlineData(1, true, "warning: version 1 is not above version 2 already in '{0}'; players only update to a higher version")]
    public void A_version_not_above_the_release_in_the_output_folder_is_refused_unless_forced(int version, bool force, string? said)
    {
        // With no release in the folder yet, version 1 must pass; an exception here would fail the
        // test.
        VersionGuard.Check(ReleaseFolder, 1, force: false, output);
        new ReleaseBuilder(output).Build(Content, ReleaseFolder, 2);
        output.GetStringBuilder().Clear();

        var refused = Record.Exception(() => VersionGuard.Check(ReleaseFolder, version, force, output));

        var expected = said is null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, said, Path.GetFullPath(ReleaseFolder));
        // Version 3 gives neither exception nor text. Versions 2 and 1 unforced throw the message
        // and print nothing. Version 1 forced throws nothing and prints the warning with a line
        // end.
        Assert.Equal(force || said is null ? null : expected, refused?.Message);
        Assert.Equal(force ? expected + Environment.NewLine : string.Empty, output.ToString());
    }

    [Fact]
    public void A_release_without_the_logic_package_is_pointed_out()
    {
        new ReleaseBuilder(output).Build(Content, ReleaseFolder, 1);
        // Must run before the second build, whose warning goes to the same writer.
        Assert.DoesNotContain("warning: the release has no scripts_p", output.ToString());
        Directory.Delete(Path.Combine(Content, "scripts_p"), recursive: true);

        new ReleaseBuilder(output).Build(Content, ReleaseFolder, 2);

        Assert.Contains("warning: the release has no scripts_p package, so players will find no logic module to start", output.ToString());
    }

    [Fact]
    public void The_diff_of_two_releases_lists_what_changes_and_the_bytes_a_player_downloads()
    {
        new ReleaseBuilder(output).Build(Content, Path.Combine(root, "one"), 1);
        Write("content/ui_p/readme.txt", "hello again"u8.ToArray());
        Write("content/news_p/today.txt", "news"u8.ToArray());
        Directory.Delete(Path.Combine(Content, "base_p"), recursive: true);
        // The dependency on base_p has to go together with that package. The diff still expects
        // scripts_p to be unchanged, so its _package.json does not count towards the package's
        // bytes.
        Write("content/scripts_p/_package.json", "{}"u8.ToArray());
        var newer = new ReleaseBuilder(output).Build(Content, Path.Combine(root, "two"), 2).ToDictionary(i => i.Name);
        var older = ManifestReader.Read(Path.Combine(root, "one"))!.Value.Items.ToDictionary(i => i.Name);
        var diff = new StringWriter();

        var bytes = ReleaseDiff.Write(Path.Combine(root, "one"), Path.Combine(root, "two"), diff);

        // Only added and changed packages cost a download, each at its full new size; the removed
        // base_p adds nothing.
        Assert.Equal(newer["ui_p"].Size + newer["news_p"].Size, bytes);
        Assert.Equal(
            [
                "release 1 -> release 2",
                $"  added news_p: {newer["news_p"].Size} bytes",
                $"  changed ui_p: {older["ui_p"].Size} bytes -> {newer["ui_p"].Size} bytes",
                "  removed base_p",
                "  unchanged: scripts_p, prefab_p",
                $"a player on release 1 downloads 2 packages, {bytes} bytes",
            ],
            diff.ToString().TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void The_checksum_is_crc_32()
    {
        using var check = new MemoryStream("123456789"u8.ToArray());
        // The customary check value of CRC-32 for the nine ASCII digits, which pins polynomial,
        // bit order and final inversion at once.
        Assert.Equal(0xCBF43926u, Crc32.Compute(check));
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which the cycle and diff tests rely
    /// on to replace what the constructor wrote.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
