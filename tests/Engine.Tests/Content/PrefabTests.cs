/*
 * Parses prefab and scene JSON and checks the objects, field values and references that come out.
 * Prefab.Parse yields a template, which Instantiate turns into live objects, while SceneFile.Parse
 * yields a scene that a new EngineHost builds. Asset references go through a resolver passed to
 * the parser, here AssetLocator bound to the test's engine. The tests also cover what happens to
 * bad input: unknown types and fields only cause warnings, but a value that does not fit its field
 * throws.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Modules;
using Engine.Packages;
using Engine.Tests.Modules;
using Engine.Tests.Packages;
using Testing.Files;

namespace Engine.Tests.Content;

public class PrefabTests
{
    /// <summary>
    /// Object paths are relative to the prefab's root: "Arm/Hand" is a grandchild and the empty
    /// path is the root itself. The field's type decides what a path yields, so the same notation
    /// fills a SceneObject, a Transform or a Hero. The gold value lies beyond the range of a 32-bit
    /// integer, so it has to be read as a long.
    /// </summary>
    private const string HeroPrefab = """
        {
          "name": "Hero", "tag": "Player", "layer": 8,
          "transform": { "fields": { "LocalPosition": [1, 2, 3], "LocalScale": [2, 2, 2] } },
          "components": [
            { "type": "Engine.Tests.Content.Hero", "fields": {
              "level": 7, "gold": 9000000000, "speed": 2.5, "ratio": 0.25, "title": "狐", "brave": true, "rank": "S",
              "aim": [1, -1], "home": [1, 2, 3], "facing": [0, 0, 0, 1], "tint": [1, 0.5, 0], "badge": "#FF800080", "mood": "Angry",
              "scores": [3, 2, 1], "tags": ["a", "b"],
              "toggles": [ { "key": { "object": "Arm" }, "value": true }, { "key": { "object": "Arm/Hand" }, "value": false } ],
              "counts": { "x": 1, "y": 2 },
              "stat": { "label": "hp", "value": 10 }, "stats": [ { "label": "mp", "value": 3 } ],
              "arm": { "object": "Arm" }, "hand": { "object": "Arm/Hand" }, "self": { "object": "" },
              "secret": 42
            } }
          ],
          "children": [
            { "name": "Arm", "active": false, "children": [ { "name": "Hand", "transform": { "fields": { "LocalEulerAngles": [0, 0, 90] } } } ] }
          ]
        }
        """;

    private readonly EngineHost host = new();

    /// <summary>
    /// Binds the lookup to this test's engine context, because the prefab parser's resolver takes
    /// only a path and a type.
    /// </summary>
    private object? EngineAssets(string path, Type type) => AssetLocator.Find(host.Context, path, type);

    [Fact]
    public void Presets_and_references_resolve_in_the_template_and_its_instances()
    {
        var template = Prefab.Parse(HeroPrefab, EngineAssets);
        Assert.True(template.IsTemplate);
        Assert.Equal(("Player", 8, new Vector3(1, 2, 3)), (template.Tag, template.Layer, template.Transform.LocalPosition));

        var live = EngineObject.Instantiate(template);
        var hero = live.GetComponent<Hero>()!;
        var arm = live.Transform.Find("Arm")!.SceneObject;
        var hand = arm.Transform.Find("Hand")!;

        Assert.Equal((7, 9000000000L, 2.5f, 0.25, "狐", true, 'S'), (hero.level, hero.gold, hero.speed, hero.ratio, hero.title, hero.brave, hero.rank));
        Assert.Equal((new Vector2(1, -1), new Vector3(1, 2, 3), Quaternion.Identity), (hero.aim, hero.home, hero.facing));
        // The badge string is read as red, green, blue, alpha: FF, 80, 00, 80 gives 255, 128, 0,
        // 128. The tint lists three numbers and leaves out alpha.
        Assert.Equal((new Color(1, 0.5f, 0), new Color32(255, 128, 0, 128), Mood.Angry), (hero.tint, hero.badge, hero.mood));
        Assert.Equal([3, 2, 1], hero.scores);
        Assert.Equal(["a", "b"], hero.tags);
        // The expected keys are objects of the live copy, so instantiating must redirect
        // references used as dictionary keys as well as those held in plain fields.
        Assert.Equal(new Dictionary<SceneObject, bool> { [arm] = true, [hand.SceneObject] = false }, hero.toggles);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, hero.counts);
        Assert.Equal(("hp", 10, "mp"), (hero.stat.label, hero.stat.value, hero.stats[0].label));
        Assert.Equal((arm, hand, hero), (hero.arm, hero.hand, hero.self));
        // The secret field is private and gets its value through its Serialized attribute.
        Assert.Equal(42, hero.Secret);
        Assert.False(arm.ActiveSelf);
        Assert.Equal(90, hand.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), live.Transform.LocalScale);
    }

    [Fact]
    public void A_transform_type_is_presettable_through_its_properties()
    {
        // The transform names its own type, so the root is built with a Frame. The lower-case
        // "pivot" still fills the Pivot property, and the inherited LocalPosition is set beside
        // the subtype's own properties.
        var template = Prefab.Parse("""
            { "name": "Panel", "transform": { "type": "Engine.Tests.Content.Frame", "fields": { "SizeDelta": [100, 20], "pivot": [0.5, 0], "LocalPosition": [5, 0, 0] } } }
            """, EngineAssets);

        var frame = Assert.IsType<Frame>(template.Transform);
        Assert.Equal((new Vector2(100, 20), new Vector2(0.5f, 0), 5f), (frame.SizeDelta, frame.Pivot, frame.LocalPosition.X));
    }

    [Fact]
    public void Component_types_resolve_in_loaded_logic_modules()
    {
        // The module has to be loaded before the prefab is parsed, since the component type is
        // looked up by name during parsing.
        ModuleRuntime.Of(host.Context).LoadModule(LogicModuleImage.Build());

        var live = EngineObject.Instantiate(Prefab.Parse("""
            { "name": "Root", "components": [ { "type": "Game.Logic.Spinner", "enabled": false, "fields": { "speed": 4, "target": { "object": "Child" } } } ],
              "children": [ { "name": "Child" } ] }
            """, EngineAssets));

        // The spinner's type is known only at run time, so it is found through the module runtime
        // and its fields are read by reflection.
        var spinner = (Behaviour)live.GetComponent(ModuleRuntime.Of(host.Context).FindType(LogicModuleImage.SpinnerType)!)!;
        Assert.False(spinner.Enabled);
        Assert.Equal(4f, spinner.GetType().GetField("speed")!.GetValue(spinner));
        Assert.Same(live.Transform.Find("Child")!.SceneObject, spinner.GetType().GetField("target")!.GetValue(spinner));
    }

    [Fact]
    public void Unknown_types_and_fields_are_warned_about_and_left_out()
    {
        // The recorder is attached before parsing, because the warnings are logged during the
        // parse.
        using var log = LogRecorder.Attach();

        // The short name "Hero" resolves here just as the full name does in the larger prefab, and
        // the misspelt field does not stop its component from being added.
        var template = Prefab.Parse("""
            { "name": "Root", "components": [ { "type": "No.Such.Type" }, { "type": "Hero", "fields": { "levle": 3 } } ] }
            """, EngineAssets);

        Assert.NotNull(template.GetComponent<Hero>());
        Assert.Equal(
            ["The object 'Root' names the unknown component type 'No.Such.Type'; the component is left out", "'Root' Hero has no field 'levle'; the value is ignored"],
            log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Each row holds the fields object of a Hero and the exact message expected, which names the
    /// object, the component, the field and the offending value or path.
    /// </summary>
    [Theory]
    [InlineData("""{ "level": "seven" }""", "'Root' Hero, field 'level': \"seven\" cannot fill a Int32")]
    [InlineData("""{ "level": 3.5 }""", "'Root' Hero, field 'level': 3.5 cannot fill a Int32")]
    [InlineData("""{ "mood": "Sleepy" }""", "'Root' Hero, field 'mood': \"Sleepy\" is not a value of Mood (Calm, Angry)")]
    [InlineData("""{ "aim": [1] }""", "'Root' Hero, field 'aim': a Vector2 takes 2 numbers, not 1")]
    [InlineData("""{ "arm": { "object": "Leg" } }""", "'Root' Hero, field 'arm': no object at the path 'Leg'")]
    [InlineData("""{ "tint": "red" }""", "'Root' Hero, field 'tint': 'red' is not a colour (#RRGGBB or #RRGGBBAA)")]
    public void A_value_that_does_not_fit_fails_naming_its_place(string fields, string message)
    {
        // With two dollar signs only the doubled braces are filled in, so the single braces stay
        // literal JSON.
        var error = Assert.Throws<PrefabFormatException>(() => Prefab.Parse($$"""{ "name": "Root", "components": [ { "type": "Hero", "fields": {{fields}} } ] }""", EngineAssets));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Asset_references_resolve_in_the_same_package_in_other_loaded_packages_and_in_built_in_resources()
    {
        using var resources = new ScratchFolder();
        resources.Write("notes/builtin.txt", "from resources");
        // The built-in folder has to be set before the third prefab loads, since its note exists
        // in neither package.
        BuiltInResources.Current.Folder = resources.Path;
        Package.LoadFromMemory(TestPackages.Bytes("text_p", TestPackages.Text("text_p/other.txt", "from another package")));
        // The three prefabs differ only in where their note lives. The second asks for
        // "Text_P/Other" and gets text_p/other.txt, so the lookup ignores case and a missing
        // extension.
        var prefabs = Package.LoadFromMemory(TestPackages.Bytes(
            "prefab_p",
            TestPackages.Text("prefab_p/own.txt", "from its own package"),
            TestPackages.Prefab("prefab_p/a.prefab", """{ "name": "A", "components": [ { "type": "Hero", "fields": { "note": { "asset": "prefab_p/own.txt" } } } ] }"""),
            TestPackages.Prefab("prefab_p/b.prefab", """{ "name": "B", "components": [ { "type": "Hero", "fields": { "note": { "asset": "Text_P/Other" } } } ] }"""),
            TestPackages.Prefab("prefab_p/c.prefab", """{ "name": "C", "components": [ { "type": "Hero", "fields": { "note": { "asset": "notes/builtin" } } } ] }""")));

        // Reads the note straight from the loaded prefab, without instantiating it.
        string? Note(string name) => prefabs.LoadAsset<SceneObject>(name)!.GetComponent<Hero>()!.note?.Text;

        Assert.Equal("from its own package", Note("prefab_p/a"));
        Assert.Equal("from another package", Note("prefab_p/b"));
        Assert.Equal("from resources", Note("prefab_p/c"));
    }

    [Fact]
    public void A_scene_file_builds_live_roots_whose_references_cross_roots()
    {
        var scene = SceneFile.Parse("""
            { "name": "main", "objects": [
              { "name": "Player", "components": [ { "type": "Hero", "fields": { "arm": { "object": "Camera/Rig" } } } ] },
              { "name": "Camera", "children": [ { "name": "Rig" } ] }
            ] }
            """, AssetLocator.Find);
        // The scene is handed to a new host, so its assets must be looked up in that host's
        // context; the parser therefore gets AssetLocator.Find itself and not the helper bound to
        // the test's own host.
        var loaded = new EngineHost(scene);
        loaded.Start();

        var roots = loaded.Context.Scenes.ActiveScene.GetRootObjects();
        Assert.Equal(["Player", "Camera"], roots.Select(r => r.Name));
        Assert.False(roots[0].IsTemplate);
        // Player comes first but points into Camera, so references can only be resolved once both
        // roots exist. In a scene the path starts with a root's name.
        Assert.Same(roots[1].Transform.Find("Rig")!.SceneObject, roots[0].GetComponent<Hero>()!.arm);
    }
}
