/*
 * Checks which of several open packages answers for a name, both in the PackageRegistry and in the
 * AssetLocator lookups that follow it. Open builds packages in memory that share a name and differ
 * in the text of their label asset, so the text Reference returns tells which package was used. A
 * registered package comes first; with none registered, the one opened last is taken. The host's
 * context supplies the registry, so tests do not share registrations.
 */
using Engine.Content;
using Engine.Core;
using Engine.Packages;

namespace Engine.Tests.Packages;

public class PackageRegistryTests
{
    private readonly EngineHost host = new();

    private PackageRegistry Registry => PackageRegistry.Of(host.Context);

    [Fact]
    public void A_registration_replacing_a_package_of_that_name_leaves_the_replaced_one_loaded_and_references_go_to_the_new_one()
    {
        var first = Open("ui_p", "first");
        var second = Open("ui_p", "second");
        // The package opened last is registered first, so the result below can only come from the
        // order of registration, not of opening.
        Registry.Register(second);
        Registry.Register(first);

        Assert.False(second.IsUnloaded);
        Assert.Same(first, Registry.Find("ui_p"));
        Assert.Equal("first", Reference("ui_p/label"));
        Assert.Equal("second", second.LoadAsset<TextAsset>("ui_p/label")?.Text);

        // Registering the same package again must neither list it twice nor unload it as if it
        // were being replaced.
        Registry.Register(first);
        Assert.Equal([first], Registry.Snapshot());
        Assert.False(first.IsUnloaded);
    }

    [Fact]
    public void A_name_nobody_registered_resolves_to_the_most_recently_opened_package_of_that_name()
    {
        Open("ui_p", "older");
        var newer = Open("ui_p", "newer");
        Assert.Equal("newer", Reference("ui_p/label"));

        newer.Unload(false);
        Assert.Equal("older", Reference("ui_p/label"));
        // Being found by name does not register a package.
        Assert.Empty(Registry.Snapshot());
    }

    [Fact]
    public void Removing_unloads_the_package_and_its_name_resolves_to_what_else_is_open()
    {
        var kept = Open("ui_p", "kept open");
        var registered = Open("ui_p", "registered");
        Registry.Register(registered);

        Registry.Remove("ui_p", unloadAssets: false);

        // Remove unloads the package even with unloadAssets false; the flag concerns the assets
        // already loaded from it.
        Assert.True(registered.IsUnloaded);
        Assert.False(Registry.Contains("ui_p"));
        Assert.Equal("kept open", Reference("ui_p/label"));
        Assert.False(kept.IsUnloaded);
    }

    [Fact]
    public void Engines_keep_their_registries_apart()
    {
        var package = Open("ui_p", "mine");
        Registry.Register(package);

        Assert.False(PackageRegistry.Of(new EngineContext()).Contains("ui_p"));
    }

    /// <summary>
    /// Both kinds of slash end the first segment. A leading slash makes that segment empty, so
    /// "/prefab_p/x" names no package.
    /// </summary>
    [Theory]
    [InlineData("prefab_p/UI/Bag", "prefab_p")]
    [InlineData("Prefab_P\\UI\\Bag", "prefab_p")]
    [InlineData("PREFAB_P", "prefab_p")]
    [InlineData("/prefab_p/x", "")]
    [InlineData("", "")]
    public void A_resource_path_names_its_package_by_its_first_segment_lower_cased(string path, string package)
    {
        Assert.Equal(package, PackageNames.OfResourcePath(path));
    }

    /// <summary>
    /// The asset is stored as name/label.txt but looked up without its extension, as in
    /// "ui_p/label".
    /// </summary>
    private static Package Open(string name, string label) =>
        Package.LoadFromMemory(TestPackages.Bytes(name, TestPackages.Text(name + "/label.txt", label)));

    private string? Reference(string path) => (AssetLocator.Find(host.Context, path, typeof(TextAsset)) as TextAsset)?.Text;
}
