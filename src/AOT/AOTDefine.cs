/// <summary>
/// The assemblies whose metadata the launcher loads after the logic module, in loading order. They are
/// the assemblies this client is built from; each travels as the built-in resource "AOT/" + its name.
/// The engine is one assembly, so the protected store, the tweening library, the package module, the
/// core module and the interface toolkit all name it.
/// </summary>
public static class AOTDefine
{
    public static List<string> AOTMetaAssemblyNames = new()
    {
        "Engine.dll",
        "Engine.dll",
        "MyScripts.dll",
        "System.Linq.dll",
        "Engine.dll",
        "Engine.dll",
        "Engine.dll",
        "Update.dll",
        "System.Runtime.dll",
    };
}
