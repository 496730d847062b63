using Engine.Content;
using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// Takes the logic module out of its package and checks it before anything runs it: the release
/// process stores beside the module a text asset, named after the module with ".sig" appended, holding
/// the Base64 ECDSA P-256 signature over the module's bytes. A missing or wrong signature refuses the module.
/// The module's debug symbols (its name with ".pdb") travel beside it, signed the same way.
/// </summary>
public static class LogicModule
{
    public const string SignatureSuffix = ".sig";

    private const string SymbolsExtension = ".pdb";

    private enum Check
    {
        Verified,
        Absent,
        Unsigned,
        NoKey,
        Mismatch,
    }

    /// <summary>The verified module bytes from the first package named <paramref name="packageName"/>, or null with the reason.</summary>
    public static byte[]? ReadVerified(IEnumerable<Package> packages, string packageName, string moduleName, ModuleTrust trust, out string problem)
    {
        ArgumentNullException.ThrowIfNull(packages);
        ArgumentNullException.ThrowIfNull(trust);
        var package = packages.FirstOrDefault(p => p.Name == packageName);
        if (package is null)
        {
            problem = $"The package {packageName} is not loaded, so there is no logic module to activate";
            return null;
        }

        var check = ReadSigned(package, packageName + "/" + moduleName, trust, out var module);
        problem = check switch
        {
            Check.Verified => string.Empty,
            Check.Absent => $"The package {packageName} holds no logic module {moduleName}",
            Check.Unsigned => $"The logic module {moduleName} has no signature ({moduleName}{SignatureSuffix}); it is refused",
            Check.NoKey => $"The player has no key to check the logic module {moduleName} against; it is refused",

            // Naming the key tells a player built with the wrong key from a module signed with the wrong one.
            _ => $"The signature of the logic module {moduleName} does not match it under the key {trust.Fingerprint}; it is refused",
        };
        return module;
    }

    /// <summary>
    /// The verified debug symbols of <paramref name="moduleName"/> from the first package named
    /// <paramref name="packageName"/>, or null: none travel with the module (no warning), or they do not
    /// check (the warning says why). Symbols never run and only put files and lines on stack traces, so
    /// symbols that fail their check are left out rather than costing the game its start; unchecked bytes
    /// still never reach the module runtime.
    /// </summary>
    public static byte[]? ReadVerifiedSymbols(IEnumerable<Package> packages, string packageName, string moduleName, ModuleTrust trust, out string? warning)
    {
        ArgumentNullException.ThrowIfNull(packages);
        ArgumentNullException.ThrowIfNull(trust);
        var name = Path.ChangeExtension(moduleName, SymbolsExtension);
        var package = packages.FirstOrDefault(p => p.Name == packageName);
        byte[]? symbols = null;
        var check = package is null ? Check.Absent : ReadSigned(package, packageName + "/" + name, trust, out symbols);
        const string LeftOut = "they are left out, so stack traces of the logic name no files or lines";
        warning = check switch
        {
            Check.Verified or Check.Absent => null,
            Check.Unsigned => $"The debug symbols {name} have no signature ({name}{SignatureSuffix}); {LeftOut}",
            Check.NoKey => $"The player has no key to check the debug symbols {name} against; {LeftOut}",
            _ => $"The signature of the debug symbols {name} does not match them under the key {trust.Fingerprint}; {LeftOut}",
        };
        return symbols;
    }

    /// <summary>An asset and its signature beside it, checked; the asset's bytes only when they are verified.</summary>
    private static Check ReadSigned(Package package, string assetName, ModuleTrust trust, out byte[]? bytes)
    {
        bytes = null;
        if (package.LoadAsset<TextAsset>(assetName) is not { } asset)
        {
            return Check.Absent;
        }

        if (package.LoadAsset<TextAsset>(assetName + SignatureSuffix) is not { } signature)
        {
            return Check.Unsigned;
        }

        if (!trust.HasKey)
        {
            return Check.NoKey;
        }

        var signatureBytes = new byte[signature.Text.Length];
        if (!Convert.TryFromBase64String(signature.Text.Trim(), signatureBytes, out var length) || !trust.Verify(asset.Bytes, signatureBytes[..length]))
        {
            return Check.Mismatch;
        }

        bytes = asset.Bytes;
        return Check.Verified;
    }
}
