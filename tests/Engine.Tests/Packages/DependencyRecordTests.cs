/*
 * Checks the record of which package needs which: its JSON form, its package list, and the direct
 * and indirect dependencies it reports. Most tests share one small record that has gone through
 * Serialize and Parse, so they cover that round trip as well.
 */
using System.Text;
using Engine.Core;
using Engine.Packages;

namespace Engine.Tests.Packages;

public class DependencyRecordTests
{
    // The record is an asset, and an asset belongs to the engine current where it is made.
    public DependencyRecordTests() => new EngineContext().MakeCurrent();

    /// <summary>
    /// Two entries are there for a reason: ui_p names font_p before base_p, against the order of
    /// the record, and loop_p depends on itself.
    /// </summary>
    private static DependencyRecord Record() => DependencyRecord.Parse("AssetBundleManifest", DependencyRecord.Serialize(
    [
        new PackageDependencies("base_p", []),
        new PackageDependencies("font_p", []),
        new PackageDependencies("ui_p", ["font_p", "base_p"]),
        new PackageDependencies("prefab_p", ["ui_p"]),
        new PackageDependencies("loop_p", ["loop_p", "prefab_p"]),
    ]));

    /// <summary>
    /// The result follows the order of the record, not the order of discovery: prefab_p needs ui_p,
    /// which names font_p first, yet base_p leads. A package is left out of its own result even
    /// when it names itself, and an unknown one gives an empty result.
    /// </summary>
    [Theory]
    [InlineData("prefab_p", new[] { "base_p", "font_p", "ui_p" })]
    [InlineData("ui_p", new[] { "base_p", "font_p" })]
    [InlineData("loop_p", new[] { "base_p", "font_p", "ui_p", "prefab_p" })]
    [InlineData("base_p", new string[0])]
    [InlineData("unknown_p", new string[0])]
    public void All_dependencies_are_direct_and_indirect_in_the_record_order(string package, string[] expected)
    {
        Assert.Equal(expected, Record().GetAllDependencies(package));
    }

    [Fact]
    public void The_record_lists_packages_and_direct_dependencies()
    {
        var record = Record();

        Assert.Equal(["base_p", "font_p", "ui_p", "prefab_p", "loop_p"], record.GetAllPackages());
        // Unlike the full list, the direct one keeps the order in which the package named them.
        Assert.Equal(["font_p", "base_p"], record.GetDirectDependencies("ui_p"));
    }

    [Fact]
    public void The_record_is_json_naming_each_package_and_its_direct_dependencies()
    {
        // Written out by hand, so that the writer and the reader cannot agree on a fault between them.
        const string Text = """{"Packages":[{"Name":"base_p","Dependencies":[]},{"Name":"ui_p","Dependencies":["base_p"]}]}""";

        // The text must match exactly, so property names, their order and the lack of whitespace
        // are all fixed.
        Assert.Equal(Text, Encoding.UTF8.GetString(DependencyRecord.Serialize([new PackageDependencies("base_p", []), new PackageDependencies("ui_p", ["base_p"])])));
        Assert.Equal(["base_p"], DependencyRecord.Parse("AssetBundleManifest", Encoding.UTF8.GetBytes(Text)).GetDirectDependencies("ui_p"));
    }
}
