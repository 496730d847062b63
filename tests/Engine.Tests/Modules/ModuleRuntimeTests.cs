using Engine.Core;
using Engine.Modules;

namespace Engine.Tests.Modules;

public class ModuleRuntimeTests
{
    /// <summary>
    /// xUnit makes a new instance, and so a new host, for each test and theory case. The metadata
    /// cases need that: several expect Ok for the same engine image, and a second load on one
    /// runtime gives AlreadyLoaded.
    /// </summary>
    private readonly EngineHost host = new();

    [Fact]
    public void A_module_loads_from_bytes_shares_the_engine_types_and_unloads()
    {
        var runtime = ModuleRuntime.Of(host.Context);

        var module = runtime.LoadModule(LogicModuleImage.Build());
        var spinner = runtime.FindType(LogicModuleImage.SpinnerType)!;

        Assert.Equal(LogicModuleImage.AssemblyName, module.GetName().Name);
        // The short name must lead to the very same Type object as the full name.
        Assert.Same(spinner, runtime.FindType("Spinner"));
        // Holds only if the module's reference to the engine resolves to the engine assembly
        // already loaded here; a second copy would carry a different Behaviour type.
        Assert.True(typeof(Behaviour).IsAssignableFrom(spinner));
        Assert.IsAssignableFrom<Behaviour>(new SceneObject("o").AddComponent(spinner));
        Assert.True(runtime.Unload(module));
        Assert.Null(runtime.FindType(LogicModuleImage.SpinnerType));
        // Modules are kept per context: a new host's runtime starts with none.
        Assert.Empty(ModuleRuntime.Of(new EngineHost().Context).Modules);
    }

    [Fact]
    public void A_bad_module_image_throws()
    {
        Assert.Throws<BadImageFormatException>(() => ModuleRuntime.Current.LoadModule([1, 2, 3]));
    }

    public enum Symbols
    {
        OfItsBuild,
        None,
        OfAnotherBuild,
        NotSymbols,
    }

    [Theory]
    [InlineData(Symbols.OfItsBuild, true)]
    [InlineData(Symbols.None, false)]
    [InlineData(Symbols.OfAnotherBuild, false)]
    [InlineData(Symbols.NotSymbols, false)]
    public void A_module_loaded_with_the_symbols_of_its_build_names_the_source_file_and_line_in_its_stack_traces(Symbols given, bool named)
    {
        var (image, own) = LogicModuleImage.BuildFaulty();
        var symbols = given switch
        {
            Symbols.OfItsBuild => own,
            Symbols.OfAnotherBuild => LogicModuleImage.BuildFaulty().Symbols,
            Symbols.NotSymbols => "not a portable pdb"u8.ToArray(),
            _ => null,
        };
        using var log = LogRecorder.Attach();

        var module = ModuleRuntime.Of(host.Context).LoadModule(image, symbols);
        var fail = module.GetType(LogicModuleImage.FaultyType)!.GetMethod(LogicModuleImage.FaultyMethod)!;
        var thrown = Assert.Throws<System.Reflection.TargetInvocationException>(() => fail.Invoke(null, null)).InnerException!;

        var frame = Assert.Single(thrown.StackTrace!.Split('\n'), line => line.Contains($"{LogicModuleImage.FaultyType}.{LogicModuleImage.FaultyMethod}()", StringComparison.Ordinal));
        Assert.Equal(named ? $"{LogicModuleImage.FaultySource}:line {LogicModuleImage.FaultyLine}" : null, SourcePlace(frame));
        var warnings = given is Symbols.OfAnotherBuild or Symbols.NotSymbols
            ? new[] { "The debug symbols given with the logic module are not those of its build; they are left out, so its stack traces name no files or lines" }
            : [];
        Assert.Equal(warnings, log.Texts(LogLevel.Warning));
    }

    public static TheoryData<string, string, MetadataMode, MetadataResult> MetadataCases()
    {
        var engine = Path.GetFileName(typeof(SceneObject).Assembly.Location);
        // Columns are the assembly name, the image key, the mode and the expected result. The name
        // works with or without ".dll". "Game.Logic" is not loaded in this host, so Superset
        // accepts its image and Exact reports AssemblyNotLoaded. The impostor is itself named
        // "Engine", so it gets past the name check and fails on version.
        return new()
        {
            { "Engine.dll", engine, MetadataMode.Superset, MetadataResult.Ok },
            { "Engine.dll", engine, MetadataMode.Exact, MetadataResult.Ok },
            { "Engine", engine, MetadataMode.Superset, MetadataResult.Ok },
            { "MyScripts.dll", engine, MetadataMode.Superset, MetadataResult.NameMismatch },
            { "Game.Logic.dll", "module", MetadataMode.Superset, MetadataResult.Ok },
            { "Game.Logic.dll", "module", MetadataMode.Exact, MetadataResult.AssemblyNotLoaded },
            { "Engine.dll", "impostor", MetadataMode.Exact, MetadataResult.VersionMismatch },
            { "Engine.dll", "garbage", MetadataMode.Superset, MetadataResult.InvalidImage },
            { "Engine.dll", "empty", MetadataMode.Superset, MetadataResult.InvalidImage },
        };
    }

    [Theory]
    [MemberData(nameof(MetadataCases))]
    public void Supplementary_metadata_is_checked_against_the_named_assembly(string name, string image, MetadataMode mode, MetadataResult expected)
    {
        // A key not listed here is a file name beside the test assembly. The garbage begins with
        // "MZ", as a real image does, so those two bytes alone must not pass.
        var bytes = image switch
        {
            "module" => LogicModuleImage.Build(),
            "impostor" => LogicModuleImage.Build("Engine"),
            "garbage" => "MZ not really an image"u8.ToArray(),
            "empty" => [],
            _ => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, image)),
        };

        Assert.Equal(expected, ModuleRuntime.Of(host.Context).LoadMetadataForAotAssembly(name, bytes, mode));
    }

    [Fact]
    public void Metadata_of_an_assembly_loads_once()
    {
        var runtime = ModuleRuntime.Of(host.Context);
        var bytes = File.ReadAllBytes(typeof(SceneObject).Assembly.Location);

        Assert.Equal(MetadataResult.Ok, runtime.LoadMetadataForAotAssembly("Engine.dll", bytes, MetadataMode.Superset));
        Assert.Equal(MetadataResult.AlreadyLoaded, runtime.LoadMetadataForAotAssembly("Engine.dll", bytes, MetadataMode.Superset));
    }

    /// <summary>What a stack frame line says after " in ": the source file and line, or null when it names none.</summary>
    private static string? SourcePlace(string frame)
    {
        var at = frame.IndexOf(" in ", StringComparison.Ordinal);
        return at < 0 ? null : frame[(at + " in ".Length)..].TrimEnd();
    }
}
