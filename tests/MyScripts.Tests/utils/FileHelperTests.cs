/*
 * Covers the file helpers: the in-memory byte cache, reading and writing JSON below the streaming
 * assets folder, listing a folder and cutting a name out of a path. The test framework builds a
 * new instance for each test, so each one gets a fresh temporary folder from the constructor and
 * loses it again in Dispose. Missing files and folders throw to the caller, whereas unreadable
 * JSON gives the default value.
 */
using System.Text;
using Engine.Core;
using Engine.Platform;

namespace MyScripts.Tests.utils;

public sealed class FileHelperTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly string streamingAssets = Directory.CreateTempSubdirectory("stream-").FullName;
    private readonly List<string> cacheKeys = new();

    /// <summary>
    /// WriterDecoder, FileDecoder and LoadAllFiles resolve their relative paths below this folder,
    /// so it has to be set before a test body runs.
    /// </summary>
    public FileHelperTests() => host.Application.StreamingAssetsPath = streamingAssets;

    public void Dispose()
    {
        // The cache is static and survives the test instance, so the entries added through Cache
        // are taken out one by one.
        cacheKeys.ForEach(key => UtilsExtend.fileDataCache.Remove(key));
        Directory.Delete(streamingAssets, recursive: true);
    }

    [Fact]
    public void StreamPath_is_the_archive_url_of_the_data_path_and_stays_the_same()
    {
        var first = UtilsExtend.StreamPath;

        Assert.Equal("jar:file://" + Application.DataPath + "!/assets/", first);
        // Same compares references: the second read must return the same string object, not an
        // equal one built again.
        Assert.Same(first, UtilsExtend.StreamPath);
    }

    [Fact]
    public void GetFileData_of_an_uncached_path_gives_nothing_and_logs_nothing()
    {
        using var log = LogRecorder.Attach();
        var missing = "missing/" + Guid.NewGuid();

        Assert.Null(UtilsExtend.GetFileData(missing));
        Assert.Null(UtilsExtend.GetFileData<Settings>(missing));
        // For a value type the default is 0, so a caller can't tell a missing path from a stored
        // zero.
        Assert.Equal(0, UtilsExtend.GetFileData<int>(missing));
        Assert.Null(UtilsExtend.GetFileData<string>(missing));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void GetFileData_as_text_is_the_utf8_text_unparsed()
    {
        // The spaces after the colons would be lost if the text were parsed and written again, so
        // they show that a string request skips the JSON step.
        const string json = "{\"volume\": 3, \"名字\": \"勇者\"}";
        var key = Cache(Encoding.UTF8.GetBytes(json));

        Assert.Equal(json, UtilsExtend.GetFileData<string>(key));
    }

    [Fact]
    public void GetFileData_reads_json_into_the_type_and_gives_the_default_silently_when_it_is_not()
    {
        using var log = LogRecorder.Attach();
        var good = Cache(Encoding.UTF8.GetBytes("{\"volume\":3,\"name\":\"勇者\"}"));
        var bad = Cache(Encoding.UTF8.GetBytes("not json"));

        var settings = UtilsExtend.GetFileData<Settings>(good);

        Assert.Equal((3, "勇者"), (settings!.volume, settings.name));
        // A parse failure here leaves no log entry, unlike FileDecoder, which logs an error for
        // broken JSON.
        Assert.Null(UtilsExtend.GetFileData<Settings>(bad));
        Assert.Equal(0, UtilsExtend.GetFileData<int>(bad));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void WriterDecoder_replaces_the_file_with_the_new_json_and_logs_the_path()
    {
        using var log = LogRecorder.Attach();
        // The old content is longer than the new JSON, so a write that did not truncate the file
        // would leave x characters behind the closing brace.
        File.WriteAllText(Path.Combine(streamingAssets, "cfg.json"), new string('x', 500));

        UtilsExtend.WriterDecoder("cfg.json", new Settings { volume = 7, name = "弓" });

        Assert.Equal("{\"volume\":7,\"name\":\"弓\"}", File.ReadAllText(Path.Combine(streamingAssets, "cfg.json")));
        Assert.Equal(["cfg.json写入成功!!"], log.Texts(LogLevel.Info));
    }

    [Fact]
    public void FileDecoder_reads_back_what_WriterDecoder_wrote_below_the_base()
    {
        // WriterDecoder does not create folders; without this line the write would throw.
        Directory.CreateDirectory(Path.Combine(streamingAssets, "save"));

        UtilsExtend.WriterDecoder("save/slot1.json", new Settings { volume = 2, name = "盾" });
        var read = UtilsExtend.FileDecoder<Settings>("save/slot1.json");

        Assert.Equal((2, "盾"), (read!.volume, read.name));
        Assert.True(File.Exists(Path.Combine(streamingAssets, "save", "slot1.json")));
    }

    [Fact]
    public void File_errors_reach_the_caller()
    {
        // ThrowsAny also accepts derived types, such as the exceptions for a missing file and a
        // missing folder, where Throws would demand the exact type.
        Assert.ThrowsAny<IOException>(() => UtilsExtend.FileDecoder<Settings>("nothing.json"));
        Assert.ThrowsAny<IOException>(() => UtilsExtend.WriterDecoder("no/such/folder/x.json", 1));
        Assert.ThrowsAny<IOException>(() => UtilsExtend.LoadAllFiles("no-folder", null));
    }

    [Fact]
    public void FileDecoder_of_broken_json_logs_and_gives_the_default()
    {
        using var log = LogRecorder.Attach();
        File.WriteAllText(Path.Combine(streamingAssets, "broken.json"), "{oops");

        Assert.Null(UtilsExtend.FileDecoder<Settings>("broken.json"));
        // Only the end of the message is fixed: it has to carry the raw text that could not be
        // parsed.
        Assert.EndsWith("{oops", Assert.Single(log.Texts(LogLevel.Error)));
    }

    [Theory]
    [InlineData("*.json", new[] { "a.json", "b.json" })]
    [InlineData("?.txt", new[] { "c.txt" })]
    [InlineData(null, new[] { "a.json", "b.json", "c.txt" })]
    [InlineData("", new[] { "a.json", "b.json", "c.txt" })]
    public void LoadAllFiles_lists_the_files_of_one_folder_with_full_paths(string? mask, string[] expected)
    {
        var folder = Directory.CreateDirectory(Path.Combine(streamingAssets, "tables")).FullName;
        foreach (var name in new[] { "a.json", "b.json", "c.txt" })
        {
            File.WriteAllText(Path.Combine(folder, name), "{}");
        }

        // This folder's own name matches *.json and it holds a matching file, so listing folders
        // or searching below the first level would add an extra entry.
        Directory.CreateDirectory(Path.Combine(folder, "sub.json"));
        File.WriteAllText(Path.Combine(folder, "sub.json", "d.json"), "{}");

        var files = UtilsExtend.LoadAllFiles("tables", mask);

        // The file system promises no order, so the result is sorted, and the expected names must
        // be given in sorted order.
        Assert.Equal(expected.Select(n => Path.Combine(folder, n)), files.Order());
    }

    [Theory]
    [InlineData("a/b\\c.txt", "c.txt")]
    [InlineData("a/b/", "")]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("\\root\\dir", "dir")]
    public void FileOrFolderName_takes_the_text_after_the_last_separator(string path, string expected)
    {
        // Both slashes count as separators on every platform, and a path ending in one gives an
        // empty name.
        Assert.Equal(expected, UtilsExtend.FileOrFolderName(path));
    }

    /// <summary>
    /// Stores the bytes under a fresh key and notes the key, so that Dispose can remove the entry.
    /// </summary>
    private string Cache(byte[] bytes)
    {
        var key = "cached/" + Guid.NewGuid();
        UtilsExtend.fileDataCache[key] = bytes;
        cacheKeys.Add(key);
        return key;
    }

    public sealed class Settings
    {
        /// <summary>
        /// The field names are the JSON keys, so renaming one breaks the JSON texts in the tests.
        /// </summary>
        public int volume;
        public string name = string.Empty;
    }
}
