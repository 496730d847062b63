using System.Reflection;
using System.Reflection.Emit;
using Engine.Core;

namespace Engine.Tests.Modules;

/// <summary>
/// The image of a small logic module made on the fly: assembly "Game.Logic" with a behaviour
/// "Game.Logic.Spinner" that has a public float "speed" and a public scene object "target", and
/// handlers that do nothing: "Poke()", "Focus(bool)", "Loaded(Scene, LoadSceneMode)" and "Speed()"
/// (reads "speed"); and a log sink "Game.Logic.Sink".
/// </summary>
internal static class LogicModuleImage
{
    public const string AssemblyName = "Game.Logic";
    public const string SpinnerType = "Game.Logic.Spinner";
    public const string SinkType = "Game.Logic.Sink";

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

    private static void Empty(TypeBuilder type, string name, MethodAttributes attributes, params Type[] parameters) =>
        type.DefineMethod(name, attributes, typeof(void), parameters).GetILGenerator().Emit(OpCodes.Ret);
}
