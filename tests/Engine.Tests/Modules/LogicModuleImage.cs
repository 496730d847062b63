using System.Reflection;
using System.Reflection.Emit;
using Engine.Core;

namespace Engine.Tests.Modules;

/// <summary>
/// The image of a small logic module made on the fly: assembly "Game.Logic" with a behaviour
/// "Game.Logic.Spinner" that has a public float "speed" and a public scene object "target".
/// </summary>
internal static class LogicModuleImage
{
    public const string AssemblyName = "Game.Logic";
    public const string SpinnerType = "Game.Logic.Spinner";

    /// <summary>The module image; another <paramref name="name"/> makes an impostor of that assembly.</summary>
    public static byte[] Build(string name = AssemblyName)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule(name);
        var spinner = module.DefineType(SpinnerType, TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed, typeof(Behaviour));
        spinner.DefineField("speed", typeof(float), FieldAttributes.Public);
        spinner.DefineField("target", typeof(SceneObject), FieldAttributes.Public);
        spinner.DefineDefaultConstructor(MethodAttributes.Public);
        spinner.CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }
}
