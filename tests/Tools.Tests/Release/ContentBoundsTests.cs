using Engine.Storage;
using Tools.Release;

namespace Tools.Tests.Release;

/// <summary>Content that tries to make the build read outside the content folder, as an attacker would write it.</summary>
public sealed class ContentBoundsTests : IDisposable
{
    private readonly string root = RealPath.Of(Path.Combine(Path.GetTempPath(), "content-bounds-" + Guid.NewGuid().ToString("N")));

    public ContentBoundsTests()
    {
        Write("content/ui_p/readme.txt", "hello");
        Write("content/base_p/table.csv", "a,b");
        Write("keys/signing.key", "secret");
    }

    private string Content => Path.Combine(root, "content");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("x\\..\\..\\..\\keys\\signing.key", "ui_p: 'x\\..\\..\\..\\keys\\signing.key' is refused: a name holding \"\\\" or \"..\" would read as a path")]
    [InlineData("folder\\name/file.txt", "ui_p: 'folder\\name' is refused: a name holding \"\\\" or \"..\" would read as a path")]
    [InlineData("key.txt -> ../../keys/signing.key", "ui_p: 'key.txt' leads to '{root}/keys/signing.key', outside the content folder '{root}/content'")]
    [InlineData("keys -> {root}/keys", "ui_p: 'keys' leads to '{root}/keys', outside the content folder '{root}/content'")]
    [InlineData("plain.txt", null)]
    [InlineData("sneaky -> a/b/c/base/../../keys/signing.key", "ui_p: 'sneaky' leads to '{root}/keys/signing.key', outside the content folder '{root}/content'")]
    [InlineData("loop -> .", "ui_p: 'loop' leads to the folder '{root}/content/ui_p' a second time: links form a loop or reach one folder twice")]
    [InlineData("self -> self", "ui_p: 'self' cannot be followed: '{root}/content/ui_p/self' leads through more than 40 links: they form a loop")]
    [InlineData("gone.txt -> missing.txt", "ui_p: 'gone.txt' leads to '{root}/content/ui_p/missing.txt', which does not exist")]
    [InlineData("../evil_p -> {root}/keys", "evil_p: '{root}/content/evil_p' leads to '{root}/keys', outside the content folder '{root}/content'")]
    public void Names_that_read_as_paths_and_links_out_of_the_content_folder_stop_the_build(string entry, string? refusal)
    {
        // "name -> target" is a symbolic link in ui_p (to a folder when the target is one), anything else a
        // file. A link inside, deep down to a shallow folder, lets ".." after it climb out unless taken as the system does.
        Make("a/b/c/base -> ../../../../base_p");
        Make(entry.Replace("{root}", root, StringComparison.Ordinal));

        var error = Record.Exception(() => new ReleaseBuilder(TextWriter.Null).Build(Content, Path.Combine(root, "release"), 1));

        Assert.True(error is null or ReleaseException, error?.ToString());
        Assert.Equal(refusal?.Replace("{root}", root, StringComparison.Ordinal), error?.Message);
    }

    [Fact]
    public void Links_that_stay_inside_the_content_folder_are_followed_under_their_own_names()
    {
        Make("shared -> ../base_p");
        Make("again.txt -> readme.txt");
        Make("table.csv -> shared/../base_p/table.csv");

        var ui = ContentPackage.ReadAll(Content).Single(p => p.Name == "ui_p");

        Assert.Equal(
            [("ui_p/again.txt", "hello"), ("ui_p/readme.txt", "hello"), ("ui_p/shared/table.csv", "a,b"), ("ui_p/table.csv", "a,b")],
            ui.Entries.Select(e => (e.Name, System.Text.Encoding.UTF8.GetString(e.Data.Read()))));
    }

    private void Make(string entry)
    {
        var (name, target) = entry.Split(" -> ") is [var n, var t] ? (n, t) : (entry, null);
        var path = Path.Combine(Content, "ui_p", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (target is null)
        {
            File.WriteAllText(path, "file");
        }
        else if (Directory.Exists(Path.Combine(Path.GetDirectoryName(path)!, target)))
        {
            Directory.CreateSymbolicLink(path, target);
        }
        else
        {
            File.CreateSymbolicLink(path, target);
        }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
