using Engine.Content;
using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// Takes the logic module out of its package and checks it before anything runs it: the release
/// process stores beside the module a text asset, named after the module with ".sig" appended, holding
/// the Base64 ECDSA P-256 signature over the module's bytes. A missing or wrong signature refuses the module.
/// </summary>
public static class LogicModule
{
    public const string SignatureSuffix = ".sig";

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

        var assetName = packageName + "/" + moduleName;
        var module = package.LoadAsset<TextAsset>(assetName);
        if (module is null)
        {
            problem = $"The package {packageName} holds no logic module {moduleName}";
            return null;
        }

        var signature = package.LoadAsset<TextAsset>(assetName + SignatureSuffix);
        if (signature is null)
        {
            problem = $"The logic module {moduleName} has no signature ({moduleName}{SignatureSuffix}); it is refused";
            return null;
        }

        if (!trust.HasKey)
        {
            problem = $"The player has no key to check the logic module {moduleName} against; it is refused";
            return null;
        }

        var signatureBytes = new byte[signature.Text.Length];
        if (!Convert.TryFromBase64String(signature.Text.Trim(), signatureBytes, out var length) || !trust.Verify(module.Bytes, signatureBytes[..length]))
        {
            // Naming the key tells a player built with the wrong key from a module signed with the wrong one.
            problem = $"The signature of the logic module {moduleName} does not match it under the key {trust.Fingerprint}; it is refused";
            return null;
        }

        problem = string.Empty;
        return module.Bytes;
    }
}
