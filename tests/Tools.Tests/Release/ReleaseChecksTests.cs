/*
 * Exercises the checks around a release: shipping and signing must refuse one with missing package
 * files, and a build must warn of doubtful content yet still finish. The constructor makes a key
 * and a content tree whose logic module is a real assembly emitted in memory, so component names
 * can be looked up in it. Tests then call Build, which signs, and either delete package files
 * before the next step or compare the printed warnings exactly. Any new warning raised by the base
 * content would therefore break every case of the warning test.
 */
using System.Reflection;
using System.Reflection.Emit;
using Testing.Files;
using Tools.Release;

namespace Tools.Tests.Release;

/// <summary>
/// What the release tool checks before players meet it: a release missing a package it lists is not
/// shipped or signed, and a build points out content that players would not get as it was meant.
/// </summary>
public sealed class ReleaseChecksTests : IDisposable
{
    /// <summary>
    /// A template: the test fills in {content} with the content folder of its own scratch folder
    /// and {type} with the name that a case appends after a bar. It must stay a constant to be
    /// usable in the attributes.
    /// </summary>
    private const string Unknown = "warning: {content}/prefab_p/Canvas.prefab.json names the component type '{type}', which neither the logic module in scripts_p nor the engine and its runtime library define; players leave the component out";

    private readonly ScratchFolder scratch = new();
    private readonly StringWriter output = new();

    public ReleaseChecksTests()
    {
        // The key has to exist before Build runs, as Build reads it from this file.
        ModuleKeys.Generate(KeyFile, null);
        scratch.Write("content/scripts_p/GameLogic.dll", Module());
        scratch.Write("content/ui_p/readme.txt", "hello");
        scratch.Write("content/ui_p/table.csv", "a,b");
    }

    private string Content => Path.Combine(scratch.Path, "content");

    private string ReleaseFolder => Path.Combine(scratch.Path, "release");

    private string KeyFile => Path.Combine(scratch.Path, "keys", "release.key");

    public void Dispose() => scratch.Dispose();

    [Theory]
    [InlineData("ui_p")]
    [InlineData("AssetBundles")]
    [InlineData("scripts_p", "ui_p")]
    public void Shipping_a_release_that_lacks_a_package_is_refused_naming_each_file_before_anything_is_copied(params string[] missing)
    {
        Build();
        var shipped = Path.Combine(scratch.Path, "StreamingAssets");
        // Stands for an earlier shipment. Its text and its being the only file afterwards show
        // that the refusal came before any copy, the manifest's included.
        var earlier = scratch.Write("StreamingAssets/AssetBundles/ui_p", "the release shipped before");
        foreach (var name in missing)
        {
            File.Delete(Packages(name));
        }

        var refusal = Assert.Throws<ReleaseException>(() => new Shipper(output).Ship(ReleaseFolder, shipped));

        // All missing files are reported in one message, joined by semicolons: with scripts_p and
        // ui_p deleted, both paths appear in that order.
        Assert.Equal($"the release '{ReleaseFolder}' is incomplete: {string.Join("; ", missing.Select(name => Packages(name) + " is missing"))}", refusal.Message);
        Assert.Equal("the release shipped before", File.ReadAllText(earlier));
        Assert.Equal([earlier], Directory.GetFiles(shipped, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Signing_a_release_that_lacks_a_package_its_manifest_lists_is_refused_naming_the_file()
    {
        Build();
        var signature = Path.Combine(ReleaseFolder, "Android", "UpdateManifest.txt.sig");
        // Build has already signed, so that signature is removed first; otherwise its presence at
        // the end would say nothing about SignManifest.
        File.Delete(signature);
        File.Delete(Packages("ui_p"));

        using var signer = ModuleSigner.FromPemFile(KeyFile);
        var refusal = Assert.Throws<ReleaseException>(() => ReleaseBuilder.SignManifest(ReleaseFolder, signer));

        Assert.Equal($"the release '{ReleaseFolder}' is incomplete: {Packages("ui_p")} is missing", refusal.Message);
        Assert.False(File.Exists(signature));
    }

    /// <summary>
    /// Null means no warning. Full names, nested names with a plus sign and types without a
    /// namespace are found. A "type" inside a component's fields is not taken for a component, so
    /// Ghost passes, while children are searched, so Game.Nowhere is reported. A simple name works
    /// if one type bears it: Part passes, but Twin fits both Game.Twin and Other.Twin and is
    /// reported. Logic.Hero is reported too, as part of a namespace is not enough.
    /// </summary>
    [Theory]
    [InlineData("prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "components": [ { "type": "Engine.UI.Image" }, { "type": "Engine.UI.Text" } ] }""", null)]
    [InlineData("prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "components": [ { "type": "LookAt" } ] }""", null)]
    [InlineData("prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "components": [ { "type": "Game.Logic.Hero" }, { "type": "Game.Logic.Hero+Part" }, { "type": "Solo" } ] }""", null)]
    [InlineData("prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "components": [ { "type": "Engine.UI.Image", "fields": { "sprite": { "type": "Ghost" } } } ] }""", null)]
    [InlineData("prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "components": [ { "type": "Game.Missing" } ] }""", Unknown + "|Game.Missing")]
    [InlineData("prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "children": [ { "name": "Deep", "components": [ { "type": "Game.Nowhere" } ] } ] }""", Unknown + "|Game.Nowhere")]
    [InlineData("prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "components": [ { "type": "Twin" } ] }""", Unknown + "|Twin")]
    [InlineData("prefab_p/Canvas.prefab.json", """{ "name": "Canvas", "components": [ { "type": "Part" }, { "type": "Logic.Hero" } ] }""", Unknown + "|Logic.Hero")]
    [InlineData("readme.md", "read me", "warning: {content}/readme.md is not inside a package folder, so no package carries it")]
    [InlineData(".DS_Store", "finder", null)]
    [InlineData("ui_p/notes.docx", "words", "warning: {content}/ui_p/notes.docx is of no kind the build knows (.docx); it is packed as raw bytes")]
    [InlineData("ui_p/LICENSE", "terms", "warning: {content}/ui_p/LICENSE is of no kind the build knows (no extension); it is packed as raw bytes")]
    [InlineData("ui_p/level.bytes", "raw", null)]
    [InlineData("scripts_p/GameLogic.pdb", "symbols", null)]
    [InlineData("ui_p/notes.sig", "signature", null)]
    public void A_build_warns_of_content_players_would_not_get_as_meant_with_its_path_and_still_builds(string file, string text, string? warning)
    {
        scratch.Write(Path.Combine("content", file), text);

        Build();

        // A null warning fails the list pattern and gives null. Otherwise the first part is the
        // text and the second, if any, the type: Unknown + "|Twin" puts Twin in place of {type}. A
        // case without a bar has no {type} either, so the null replacement changes nothing.
        var expected = warning?.Split('|') is [var line, ..] parts ? line.Replace("{content}", Content, StringComparison.Ordinal).Replace("{type}", parts.ElementAtOrDefault(1), StringComparison.Ordinal) : null;
        var warnings = output.ToString().Split(Environment.NewLine).Where(l => l.StartsWith("warning:", StringComparison.Ordinal));
        // Compares the whole list, so a second or unexpected warning fails the case as surely as a
        // missing one.
        Assert.Equal(expected is null ? [] : [expected], warnings);
        Assert.True(File.Exists(Path.Combine(ReleaseFolder, "Android", "UpdateManifest.txt")));
    }

    private string Packages(string name) => Path.Combine(ReleaseFolder, "Android", "AssetBundles", name);

    private void Build()
    {
        // Signing keeps the unsigned-manifest warning out of the output, which the exact
        // comparison of warnings depends on.
        using var signer = ModuleSigner.FromPemFile(KeyFile);
        new ReleaseBuilder(output, signer).Build(Content, ReleaseFolder, 1);
    }

    // A real assembly, small: a namespaced type with a nested one, a type in no namespace, and two types that share a simple name.
    private static byte[] Module()
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("GameLogic"), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule("GameLogic");
        var hero = module.DefineType("Game.Logic.Hero", TypeAttributes.Public | TypeAttributes.Class);
        // The outer type is created before its nested type, and every type must be created before
        // Save. Reflection then names the nested one Game.Logic.Hero+Part, the spelling a test
        // case uses.
        hero.CreateType();
        hero.DefineNestedType("Part", TypeAttributes.NestedPublic | TypeAttributes.Class).CreateType();
        module.DefineType("Solo", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        module.DefineType("Game.Twin", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        module.DefineType("Other.Twin", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }
}
