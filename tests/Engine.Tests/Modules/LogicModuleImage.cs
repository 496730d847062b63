using System.Diagnostics.SymbolStore;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Engine.Core;

namespace Engine.Tests.Modules;

/// <summary>
/// The image of a small logic module made on the fly: assembly "Game.Logic" with a behaviour
/// "Game.Logic.Spinner" that has a public float "speed" and a public scene object "target", and
/// handlers that do nothing: "Poke()", "Focus(bool)", "Loaded(Scene, LoadSceneMode)" and "Speed()"
/// (reads "speed"); and a log sink "Game.Logic.Sink". Or, with its portable debug symbols, a module
/// whose "Game.Logic.Faulty.Fail()" throws on line 7 of "Faulty.cs".
/// </summary>
internal static class LogicModuleImage
{
    public const string AssemblyName = "Game.Logic";
    public const string SpinnerType = "Game.Logic.Spinner";
    public const string SinkType = "Game.Logic.Sink";
    public const string FaultyType = "Game.Logic.Faulty";
    public const string FaultyMethod = "Fail";
    public const string FaultySource = "Faulty.cs";
    public const int FaultyLine = 7;

    /// <summary>The module image; another <paramref name="name"/> makes an impostor of that assembly.</summary>
    public static byte[] Build(string name = AssemblyName)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule(name);
        var spinner = module.DefineType(SpinnerType, TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed, typeof(Behaviour));
        var speed = spinner.DefineField("speed", typeof(float), FieldAttributes.Public);
        spinner.DefineField("target", typeof(SceneObject), FieldAttributes.Public);
        spinner.DefineDefaultConstructor(MethodAttributes.Public);
        Empty(spinner, "Poke", MethodAttributes.Public);
        Empty(spinner, "Focus", MethodAttributes.Public, typeof(bool));
        Empty(spinner, "Loaded", MethodAttributes.Public, typeof(Scene), typeof(LoadSceneMode));
        var read = spinner.DefineMethod("Speed", MethodAttributes.Public, typeof(float), Type.EmptyTypes).GetILGenerator();
        read.Emit(OpCodes.Ldarg_0);
        read.Emit(OpCodes.Ldfld, speed);
        read.Emit(OpCodes.Ret);
        spinner.CreateType();

        var sink = module.DefineType(SinkType, TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed, typeof(object), [typeof(ILogSink)]);
        sink.DefineDefaultConstructor(MethodAttributes.Public);
        var write = sink.DefineMethod(
            nameof(ILogSink.Write),
            MethodAttributes.Public | MethodAttributes.Virtual | MethodAttributes.Final | MethodAttributes.NewSlot | MethodAttributes.HideBySig,
            CallingConventions.HasThis,
            typeof(void),
            null,
            null,
            [typeof(LogEntry).MakeByRefType()],
            [[typeof(System.Runtime.InteropServices.InAttribute)]],
            null);
        write.GetILGenerator().Emit(OpCodes.Ret);
        sink.DefineMethodOverride(write, typeof(ILogSink).GetMethod(nameof(ILogSink.Write))!);
        sink.CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }

    /// <summary>The faulty module and its symbols; each call is another build, with symbols of its own.</summary>
    public static (byte[] Image, byte[] Symbols) BuildFaulty()
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(AssemblyName), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule(AssemblyName);
        var source = module.DefineDocument(FaultySource, SymLanguageType.CSharp);
        var faulty = module.DefineType(FaultyType, TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var fail = faulty.DefineMethod(FaultyMethod, MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes).GetILGenerator();
        fail.MarkSequencePoint(source, FaultyLine, 9, FaultyLine, 50);
        fail.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor(Type.EmptyTypes)!);
        fail.Emit(OpCodes.Throw);
        faulty.CreateType();

        var metadata = assembly.GenerateMetadata(out var il, out var fieldData, out var pdbMetadata);
        var pdb = new PortablePdbBuilder(pdbMetadata, metadata.GetRowCounts(), entryPoint: default);
        var symbols = new BlobBuilder();
        var id = pdb.Serialize(symbols);
        var debugDirectory = new DebugDirectoryBuilder();
        debugDirectory.AddCodeViewEntry(AssemblyName + ".pdb", id, pdb.FormatVersion);
        var pe = new ManagedPEBuilder(
            new PEHeaderBuilder(imageCharacteristics: Characteristics.Dll),
            new MetadataRootBuilder(metadata),
            il,
            fieldData,
            debugDirectoryBuilder: debugDirectory);
        var image = new BlobBuilder();
        pe.Serialize(image);
        return (image.ToArray(), symbols.ToArray());
    }

    private static void Empty(TypeBuilder type, string name, MethodAttributes attributes, params Type[] parameters) =>
        type.DefineMethod(name, attributes, typeof(void), parameters).GetILGenerator().Emit(OpCodes.Ret);
}
