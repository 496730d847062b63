/*
 * Points the current BuiltInResources at a scratch folder and checks how files in it are found by
 * path, type and folder. Lookups ignore case, accept either slash and need no extension, and the
 * requested type filters what is returned.
 */
using Engine.Content;
using Engine.Core;
using Engine.Packages;
using Testing.Files;

namespace Engine.Tests.Packages;

public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly ScratchFolder folder = new();
    private readonly BuiltInResources resources;

    public BuiltInResourcesTests()
    {
        folder.Write("AOT/MyScripts.dll.bytes", [1, 2, 3]);
        folder.Write("texts/a.txt", "a");
        folder.Write("texts/sub/b.json", "{}");
        folder.Write("ui/Panel.prefab.json", """{ "name": "Panel" }""");
        resources = BuiltInResources.Current;
        resources.Folder = folder.Path;
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Only the last extension may be left out: the file is MyScripts.dll.bytes, so the name
    /// without it still ends in .dll.
    /// </summary>
    [Theory]
    [InlineData("AOT/MyScripts.dll")]
    [InlineData("aot/myscripts.dll.bytes")]
    [InlineData("AOT\\MyScripts.dll")]
    public void A_resource_loads_by_its_path_with_or_without_extension(string path)
    {
        Assert.Equal([1, 2, 3], resources.Load<TextAsset>(path)!.Bytes);
    }

    [Fact]
    public void Resources_load_by_type_and_by_folder()
    {
        Assert.Equal("Panel", resources.Load<SceneObject>("ui/panel")!.Name);
        // The path exists but holds a prefab, so asking for another type gives null and not an
        // error.
        Assert.Null(resources.Load<TextAsset>("ui/panel"));
        // The search goes down into subfolders: b.json lies in texts/sub.
        Assert.Equal(["a", "{}"], resources.LoadAll<TextAsset>("texts").Select(t => t.Text));
        // An empty folder name covers the whole root: the .bytes file and the two texts, but not
        // the prefab. An unknown folder gives an empty array.
        Assert.Equal(3, resources.LoadAll<TextAsset>("").Length);
        Assert.Empty(resources.LoadAll<TextAsset>("none"));
    }
}
