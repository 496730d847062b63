using System.Security.Cryptography;

namespace Tools.Release;

/// <summary>
/// Makes the key pair that signs logic modules: the private key (PKCS#8 PEM) goes to a file only its
/// owner may read, is never overwritten and stays out of git work trees unless asked; the public key
/// (SubjectPublicKeyInfo PEM) is what the player is built with.
/// </summary>
public static class ModuleKeys
{
    public const string P256Oid = "1.2.840.10045.3.1.7";

    /// <summary>
    /// Writes a new P-256 key pair; returns the public key's PEM, also written to <paramref name="publicKeyPath"/> when given.
    /// The private key goes into a git work tree only when <paramref name="inRepository"/> says so.
    /// </summary>
    public static string Generate(string privateKeyPath, string? publicKeyPath, bool inRepository = false)
    {
        if (File.Exists(privateKeyPath))
        {
            throw new ReleaseException($"'{privateKeyPath}' exists already; a signing key is never overwritten");
        }

        // A key in a work tree is one "git add ." away from every clone of the repository.
        if (!inRepository && GitWorkTree.Containing(Path.GetDirectoryName(Path.GetFullPath(privateKeyPath))!) is { } workTree)
        {
            throw new ReleaseException($"'{privateKeyPath}' lies inside the git work tree {workTree}, where a commit would publish the private key; keep it outside the repository, or add it to .gitignore and pass --in-repository");
        }

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var publicPem = key.ExportSubjectPublicKeyInfoPem();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(privateKeyPath))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var file = new StreamWriter(privateKeyPath, options))
        {
            file.Write(key.ExportPkcs8PrivateKeyPem());
            file.Write('\n');
        }

        if (publicKeyPath is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(publicKeyPath))!);
            File.WriteAllText(publicKeyPath, publicPem + "\n");
        }

        return publicPem;
    }
}
