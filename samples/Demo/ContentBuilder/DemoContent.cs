using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Demo.ContentBuilder.Art;
using Demo.ContentBuilder.Imaging;
using Demo.ContentBuilder.Map;
using Demo.ContentBuilder.Prefabs;
using Demo.ContentBuilder.Sound;

namespace Demo.ContentBuilder;

/// <summary>
/// Writes the sample's content folder for the release tool: one sub-folder per package, every picture
/// and sound drawn or synthesised here. The version changes what a player can tell apart (the map's
/// scatter and the release notes), so two versions differ in a few packages and share the rest.
/// </summary>
public static class DemoContent
{
    /// <summary>The logic module as the content builder's build output carries it.</summary>
    public static string BuiltModulePath => Path.Combine(AppContext.BaseDirectory, "module", ModuleFileName);

    /// <summary>The file name the launcher looks for in scripts_p.</summary>
    public const string ModuleFileName = "GameLogic.dll";

    /// <summary>The module's debug symbols, beside it in scripts_p, which the launcher loads with it.</summary>
    public const string SymbolsFileName = "GameLogic.pdb";

    /// <summary>Writes (replacing) the content folder of release <paramref name="version"/>.</summary>
    public static void Write(string folder, int version, string? modulePath = null)
    {
        // Checked before anything is deleted, so a bad version leaves the existing folder
        // untouched.
        ArgumentOutOfRangeException.ThrowIfLessThan(version, 1);
        if (Directory.Exists(folder))
        {
            // Starting from nothing keeps files of an earlier release from lingering in a package.
            // Whatever else is in the folder goes too.
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        // Runs first, so a missing module stops the run before any picture is drawn.
        WriteScripts(folder, modulePath ?? BuiltModulePath);
        WriteHero(Path.Combine(folder, "hero_p"));
        WriteMap(Path.Combine(folder, "map_p"), version);
        WriteInterface(Path.Combine(folder, "ui_p"));
        WriteSounds(Path.Combine(folder, "sfx_p"));
        WriteData(Path.Combine(folder, "data_p"), version);
        WriteJson(Path.Combine(folder, CanvasPrefab.Path), CanvasPrefab.Build());
        WriteJson(Path.Combine(folder, WorldPrefab.Path), WorldPrefab.Build());
    }

    /// <summary>
    /// Puts the module built at <paramref name="modulePath"/> into the scripts_p folder <paramref name="scripts"/>,
    /// with the debug symbols its build left beside it; symbols of an earlier module that the new one lacks go,
    /// as they would put wrong places on its stack traces.
    /// </summary>
    public static void CopyModule(string modulePath, string scripts)
    {
        Directory.CreateDirectory(scripts);
        File.Copy(modulePath, Path.Combine(scripts, ModuleFileName), overwrite: true);
        var symbols = Path.ChangeExtension(modulePath, ".pdb");
        var target = Path.Combine(scripts, SymbolsFileName);
        if (File.Exists(symbols))
        {
            File.Copy(symbols, target, overwrite: true);
        }
        else
        {
            File.Delete(target);
        }
    }

    private static void WriteScripts(string folder, string modulePath)
    {
        if (!File.Exists(modulePath))
        {
            throw new FileNotFoundException($"the logic module was not found at {modulePath}; build samples/Demo/ContentBuilder first", modulePath);
        }

        CopyModule(modulePath, Path.Combine(folder, "scripts_p"));
    }

    private static void WriteHero(string folder)
    {
        var sheet = new SpriteSheet(1024);
        // Each frame yields two things: its picture, packed into the shared sheet, and a text file
        // of the same name holding its placement, X on the first line and Y on the second. The
        // invariant culture keeps the numbers the same on every machine.
        foreach (var (name, picture, placement) in HeroArt.Frames())
        {
            sheet.Add(name, picture);
            WriteText(Path.Combine(folder, "placements", name + ".txt"), string.Create(CultureInfo.InvariantCulture, $"{placement.X}\n{placement.Y}\n"));
        }

        sheet.Save(Path.Combine(folder, "hero.png"));
    }

    private static void WriteMap(string folder, int version)
    {
        var sheet = new SpriteSheet(512);
        // The layout letter is not needed here; the sheet is keyed by tile name.
        foreach (var (_, name) in TileArt.Kinds)
        {
            sheet.Add(name, TileArt.Draw(name));
        }

        sheet.Save(Path.Combine(folder, "tiles.png"));
        // The part of this package that varies: release 1 uses seed 1001, release 2 uses 1002. The
        // tile pictures stay the same.
        WriteText(Path.Combine(folder, "world.txt"), MapLayout.ToText(MapLayout.Generate(seed: 1000 + version)));
    }

    private static void WriteInterface(string folder)
    {
        // Names and sizes come from CanvasPrefab, so each panel is drawn at the size listed there
        // and the name becomes the file name.
        foreach (var (name, width, height) in CanvasPrefab.Panels())
        {
            // Null lets UiArt.Panel use its default fill; only the item slot has its own. The cast
            // gives the conditional its nullable type.
            var fill = name == "item_slot" ? Rgba.Hex("#2C3A4FF0") : (Rgba?)null;
            PngWriter.Save(UiArt.Panel(width, height, fill), Path.Combine(folder, name + ".png"));
        }

        PngWriter.Save(UiArt.Button(300, 46, Palette.Button, Palette.ButtonLight), Path.Combine(folder, "button.png"));
        PngWriter.Save(UiArt.Button(130, 38, Palette.Button, Palette.ButtonLight), Path.Combine(folder, "button_small.png"));
        // Equal width and height turn the pill shape into a circle.
        PngWriter.Save(UiArt.Button(44, 44, Palette.Attack, Palette.AttackLight), Path.Combine(folder, "button_round.png"));
        PngWriter.Save(UiArt.White(8), Path.Combine(folder, "white.png"));
        PngWriter.Save(UiArt.AttackButton(150), Path.Combine(folder, "attack.png"));
        PngWriter.Save(UiArt.BagButton(76), Path.Combine(folder, "bag.png"));
        PngWriter.Save(UiArt.GearButton(76), Path.Combine(folder, "gear.png"));
        PngWriter.Save(UiArt.JoystickBase(200), Path.Combine(folder, "stick_base.png"));
        PngWriter.Save(UiArt.JoystickKnob(84), Path.Combine(folder, "stick_knob.png"));
        PngWriter.Save(UiArt.Coin(30), Path.Combine(folder, "coin.png"));
        PngWriter.Save(UiArt.Badge(22), Path.Combine(folder, "badge.png"));
        PngWriter.Save(UiArt.HintArrow(40), Path.Combine(folder, "hint.png"));
        PngWriter.Save(HeroArt.Portrait(80), Path.Combine(folder, "portrait.png"));

        var items = new SpriteSheet(512);
        // The kind is both the drawing to make and its key in the sheet.
        foreach (var kind in ItemArt.Kinds)
        {
            items.Add(kind, ItemArt.Draw(kind));
        }

        items.Save(Path.Combine(folder, "items.png"));

        var sparkle = new SpriteSheet(512);
        for (var frame = 0; frame < EffectArt.SparkleFrames; frame++)
        {
            // Frames are numbered from 0, so the names run from sparkle_0 to one below
            // SparkleFrames.
            sparkle.Add(string.Create(CultureInfo.InvariantCulture, $"sparkle_{frame}"), EffectArt.Sparkle(frame));
        }

        sparkle.Save(Path.Combine(folder, "sparkle.png"));
    }

    private static void WriteSounds(string folder)
    {
        // WriteAllBytes does not create folders, and unlike PngWriter.Save nothing else here does.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "click.wav"), WavWriter.Encode(SoundArt.Click()));
        File.WriteAllBytes(Path.Combine(folder, "swing.wav"), WavWriter.Encode(SoundArt.Swing()));
    }

    private static void WriteData(string folder, int version)
    {
        // Release 1 gets the welcome text; a later one names itself, for example "Updated to
        // release 2: a new map."
        var notes = new JsonObject
        {
            ["version"] = version,
            ["notice"] = version == 1 ? "Welcome to the sample." : string.Create(CultureInfo.InvariantCulture, $"Updated to release {version}: a new map."),
        };
        WriteJson(Path.Combine(folder, "release.json"), notes);
    }

    private static void WriteJson(string path, JsonNode node) =>
        WriteText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

    /// <summary>
    /// Creates missing parent folders first, so callers can write in any order. The path needs a
    /// folder part.
    /// </summary>
    private static void WriteText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
