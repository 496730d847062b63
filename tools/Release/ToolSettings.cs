using System.Security.Cryptography;
using Engine.Packages;

namespace Tools.Release;

/// <summary>
/// The game's settings file as the release tool uses it (--settings): the signing key a release is
/// built with must be the one the game's players trust, and the update base a served root gives a
/// player is the settings' release folder on the server's own host and port.
/// </summary>
internal static class ToolSettings
{
    /// <exception cref="ReleaseException">The file is missing or bad; the message names the file and the member.</exception>
    public static GameSettings Read(string path) => GameSettings.Read(path, out var problem) ?? throw new ReleaseException(problem!);

    /// <summary>
    /// Refuses to sign with a key whose public half is not the settings' publicKey: a player built with
    /// those settings would refuse the release.
    /// </summary>
    /// <exception cref="ReleaseException">No key to sign with, no publicKey to check it against, or another key.</exception>
    public static void CheckSigningKey(string settingsFile, ModuleSigner? signer, string? keyFile)
    {
        if (signer is null)
        {
            throw new ReleaseException("--settings checks the signing key against the settings' publicKey: it needs --sign");
        }

        var settings = Read(settingsFile);
        var publicKey = settings.PublicKey
            ?? throw new ReleaseException($"{Path.GetFullPath(settingsFile)}: publicKey: not set, so the signing key cannot be checked against the key players trust");
        string trusted;
        try
        {
            trusted = KeyFingerprint.Of(File.ReadAllText(publicKey));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or IOException)
        {
            throw new ReleaseException($"{Path.GetFullPath(settingsFile)}: publicKey: '{publicKey}' is not an ECDSA public key in PEM form ({e.Message})");
        }

        if (signer.PublicKeyFingerprint != trusted)
        {
            throw new ReleaseException(
                $"the signing key '{keyFile}' ({signer.PublicKeyFingerprint}) is not the settings' publicKey '{publicKey}' ({trusted}); players built with {Path.GetFileName(settingsFile)} would refuse the release");
        }
    }

    /// <summary>What serve says for a settings file: the update base to give the Player for this root, and whether the settings' version is there.</summary>
    public static IEnumerable<string> ServedLines(GameSettings settings, string root, string host, int port)
    {
        yield return $"update base for the Player: {host}:{port}/download/{settings.ReleaseFolder}/ (--update-base; release folder '{settings.ReleaseFolder}', version {settings.Version})";
        var manifest = Path.Combine(Path.GetFullPath(root), "download", settings.ReleaseFolder, settings.Version, "Android", "UpdateManifest.txt");
        if (!File.Exists(manifest))
        {
            yield return $"warning: {manifest} does not exist: a player of version {settings.Version} finds no release here";
        }
    }
}
