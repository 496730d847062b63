using System.Security.Cryptography;

namespace Engine.Packages;

/// <summary>
/// A short name for the public key modules are signed with: the SHA-256 of its SubjectPublicKeyInfo, so the
/// release tool and a player that refuses a module can show which key each of them means.
/// </summary>
public static class KeyFingerprint
{
    public static string Of(string publicKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(publicKeyPem);
        return Of(key);
    }

    public static string Of(ECDsa key) => "SHA256:" + Convert.ToHexStringLower(SHA256.HashData(key.ExportSubjectPublicKeyInfo()));
}
