using Engine.Core;
using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// The logic module as it was read and checked before the boot screen handed over, kept with the
/// package it came from, so activation does not read and verify the same bytes a second time. A package
/// registered under the name since then is read and checked afresh. One per engine; main thread.
/// </summary>
internal sealed class CheckedModule
{
    private Package? source;
    private byte[]? image;

    public static CheckedModule Of(EngineContext context) => context.Services.Get<CheckedModule>();

    /// <summary>The verified module bytes from the first package named <paramref name="packageName"/>, or null with the reason.</summary>
    public byte[]? Read(Package[] packages, string packageName, string moduleName, ModuleTrust trust, out string problem)
    {
        var package = Array.Find(packages, p => p.Name == packageName);
        if (image is not null && package is not null && ReferenceEquals(package, source))
        {
            problem = string.Empty;
            return image;
        }

        image = LogicModule.ReadVerified(packages, packageName, moduleName, trust, out problem);
        source = image is null ? null : package;
        return image;
    }

    /// <summary>Lets go of the bytes once the module runtime has them.</summary>
    public void Forget() => (source, image) = (null, null);
}
