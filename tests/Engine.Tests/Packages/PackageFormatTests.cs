/*
 * Checks the package file format from both ends: packages built in memory through TestPackages are
 * loaded again by Package, and one file spelled out byte by byte pins the layout itself. Sample
 * supplies the package shared by the round-trip, lookup and unload tests. The malformed rows start
 * from one good file and break a single property of it, and the loader must answer with
 * PackageFormatException. Names refused by the writer and assets that fail to decode are covered
 * separately, since the first throws while the second only logs.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Packages;
using Testing.Files;

namespace Engine.Tests.Packages;

public class PackageFormatTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no host is shared between
    /// cases.
    /// </summary>
    private readonly EngineHost host = new();

    /// <summary>
    /// The order and the names matter to the tests: two entries share the stem "ui_p/readme", and
    /// the font carries the only sub-asset, so five entries hold six assets.
    /// </summary>
    private static byte[] Sample() => TestPackages.Bytes(
        "ui_p",
        TestPackages.Text("ui_p/readme.txt", "hello"),
        new PackageEntry("ui_p/data.bytes", AssetKinds.Bytes, AssetBlob.FromBytes([1, 2, 3])),
        TestPackages.Text("ui_p/readme.json", "{}"),
        new PackageEntry("ui_p/font.ttf", AssetKinds.Font, AssetBlob.FromBytes([9, 9]), [TestPackages.Text("ui_p/font-notes", "bold")]),
        TestPackages.Prefab("ui_p/panel.prefab", """{"name":"Panel","children":[{"name":"Label"}]}"""));

    [Fact]
    public void A_written_package_reads_back_with_its_name_assets_and_sub_assets()
    {
        var package = Package.LoadFromMemory(Sample());

        Assert.Equal("ui_p", package.Name);
        Assert.Equal(["ui_p/readme.txt", "ui_p/data.bytes", "ui_p/readme.json", "ui_p/font.ttf", "ui_p/panel.prefab"], package.AssetNames);
        Assert.Equal("hello", package.LoadAsset<TextAsset>("ui_p/readme.txt")!.Text);
        Assert.Equal([1, 2, 3], package.LoadAsset<TextAsset>("ui_p/data")!.Bytes);
        // Lookup ignores case, and the loaded object's name drops both the folder and the
        // extension.
        Assert.Equal("readme", package.LoadAsset<TextAsset>("UI_P/README")!.Name);

        // The main asset comes first in the array and its sub-assets follow.
        var font = package.LoadAssetWithSubAssets<Asset>("ui_p/font");
        Assert.IsType<FontAsset>(font[0]);
        Assert.Equal("bold", Assert.IsType<TextAsset>(font[1]).Text);

        var panel = package.LoadAsset<SceneObject>("ui_p/panel")!;
        Assert.True(panel.IsTemplate);
        Assert.Equal("Label", panel.Transform.GetChild(0).Name);
    }

    [Fact]
    public void A_package_file_is_laid_out_in_known_bytes_that_read_back()
    {
        // Written out by hand, so that the writer and the reader cannot agree on a fault between them.
        byte[] file =
        [
            .. "EPKG"u8, 1, 0, 0, 0, // magic, version 1, reserved
            44, 0, 0, 0, // index length
            2, 0, 0, 0, 0, 0, 0, 0, // data length
            3, 0, .. "a_p"u8, // package name
            1, 0, 0, 0, // asset count
            9, 0, .. "a_p/t.txt"u8, 4, 0, .. "text"u8, // asset name and kind
            0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, // offset and length in the data
            0, 0, // no sub-assets
            .. "hi"u8,
        ];

        // The index length of 44 is 5 for the package name, 4 for the count, 11 for the asset
        // name, 6 for the kind, 16 for offset and length, and 2 for the sub-asset count. A change
        // of layout has to change these bytes too.
        Assert.Equal(file, TestPackages.Bytes("a_p", TestPackages.Text("a_p/t.txt", "hi")));
        Assert.Equal("hi", Package.LoadFromMemory(file).LoadAsset<TextAsset>("a_p/t")!.Text);
    }

    [Fact]
    public void Lookups_filter_by_type_and_hand_out_one_object_per_asset()
    {
        var package = Package.LoadFromMemory(Sample());

        // "ui_p/readme" names two text assets; the exact name wins, then the package's order.
        Assert.Equal("hello", package.LoadAsset<TextAsset>("ui_p/readme")!.Text);
        Assert.Equal("{}", package.LoadAsset<TextAsset>("ui_p/readme.json")!.Text);
        // Both readme entries match the name, but neither is a font, so the type filter leaves
        // null rather than a cast error.
        Assert.Null(package.LoadAsset<FontAsset>("ui_p/readme"));
        Assert.Null(package.LoadAsset<TextAsset>("ui_p/missing"));
        // Asking by short name and by full name, through different types, must give the same
        // instance.
        Assert.Same(package.LoadAsset<TextAsset>("ui_p/data"), package.LoadAsset<EngineObject>("ui_p/data.bytes"));
        // Three top-level entries load as text, the raw bytes among them, and the font's notes
        // make the fourth. Asking for object adds the font and the prefab, which makes six.
        Assert.Equal(4, package.LoadAllAssets<TextAsset>().Length);
        Assert.Equal(6, package.LoadAllAssets<object>().Length);
        Assert.Empty(package.LoadAssetWithSubAssets<TextAsset>("ui_p/nothing"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_keeps_or_destroys_the_assets_already_taken(bool destroy)
    {
        using var folder = new ScratchFolder();
        var package = Package.LoadFromFile(folder.Write("ui_p", Sample()));
        var text = package.LoadAsset<TextAsset>("ui_p/readme")!;
        var panel = package.LoadAsset<SceneObject>("ui_p/panel")!;

        package.Unload(destroy);

        Assert.True(package.IsUnloaded);
        Assert.Equal(destroy, text.IsDestroyed);
        Assert.Equal(destroy, panel.IsDestroyed);
        // An unloaded package refuses further loads in both rows, even when the assets taken
        // earlier live on.
        Assert.Throws<InvalidOperationException>(() => package.LoadAsset<TextAsset>("ui_p/readme"));
    }

    /// <summary>
    /// The string in a row names the damage and serves only as the message if the assertion fails.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFiles()
    {
        var good = TestPackages.Bytes("ui_p", TestPackages.Text("ui_p/a.txt", "abc"));
        // Patching a clone keeps the good bytes intact for the rows that follow.
        byte[] Patched(Action<byte[]> patch)
        {
            var copy = (byte[])good.Clone();
            patch(copy);
            return copy;
        }

        // The fixed header is 20 bytes: 4 of magic, 4 of version and reserved, 4 of index length
        // and 8 of data length. The package name's two-byte length starts here, its text at 22 and
        // the asset count at 26, which the patches below rely on.
        var nameStart = 20;
        return new()
        {
            { "empty", [] },
            { "not a package", Encoding.ASCII.GetBytes("<html>404 page not found</html>") },
            { "truncated", good[..^2] },
            { "trailing bytes", [.. good, 0] },
            { "version", Patched(b => b[4] = 9) },
            { "index length beyond the file", Patched(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), uint.MaxValue)) },
            { "huge asset count", Patched(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(nameStart + 2 + 4), 0x7FFFFFFF)) },
            { "name with a separator", Patched(b => b[nameStart + 2 + 2] = (byte)'/') },
            { "asset beyond the data", Patched(b => BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(b.Length - 3 - 8 - 2 - 8), ulong.MaxValue - 1)) },
            { "overlong string", Patched(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(nameStart), ushort.MaxValue)) },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Malformed_files_fail_with_a_format_error(string damage, byte[] bytes)
    {
        var error = Assert.Throws<PackageFormatException>(() => Package.LoadFromMemory(bytes));
        Assert.False(string.IsNullOrEmpty(error.Message), damage);
    }

    [Theory]
    [InlineData("../escape_p")]
    [InlineData("a/b_p")]
    [InlineData("Upper_p")]
    [InlineData("")]
    public void The_writer_refuses_names_that_could_leave_their_folder(string name)
    {
        // The exception must come from the package name, so the single entry is kept plain.
        Assert.Throws<ArgumentException>(() => TestPackages.Bytes(name, TestPackages.Text("x", "y")));
    }

    [Fact]
    public void An_asset_that_does_not_decode_logs_an_error_and_loads_as_nothing()
    {
        using var log = LogRecorder.Attach();
        var package = Package.LoadFromMemory(TestPackages.Bytes("ui_p", TestPackages.Prefab("ui_p/bad.prefab", "{ not json")));

        // A bad asset does not spoil the package: loading the file succeeds, and only the request
        // for this asset gives null and one logged error.
        Assert.Null(package.LoadAsset<SceneObject>("ui_p/bad"));
        Assert.StartsWith("The asset 'ui_p/bad.prefab' of the package 'ui_p' could not be loaded:", Assert.Single(log.Texts(LogLevel.Error)));
    }
}
