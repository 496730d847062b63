using System.Security.Cryptography;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// A random key made once per installation and kept in the user's data folder, so protected values
/// copied to another device (or read by another program that lacks the key) stay unreadable.
/// </summary>
internal static class InstallationKey
{
    public const int Length = 32;

    public static byte[] LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            try
            {
                var existing = Convert.FromBase64String(File.ReadAllText(path).Trim());
                if (existing.Length == Length)
                {
                    return existing;
                }
            }
            catch (FormatException)
            {
            }

            Logger.Warning($"The installation key '{path}' is damaged; a new key is made and protected preferences written with the old one cannot be read");
        }

        var key = RandomNumberGenerator.GetBytes(Length);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
        return key;
    }
}
