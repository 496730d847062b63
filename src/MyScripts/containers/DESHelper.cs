using System.Security.Cryptography;
using System.Text;

/// <summary>
/// DES (CBC, PKCS#7) text cipher with a class-wide key and IV; ciphertext travels as Base64.
/// The key and IV are settings: the environment variables <see cref="KeyVariable"/> and
/// <see cref="IvVariable"/> (16 hex digits each) override the shipped defaults, and callers may
/// replace the arrays at run time; every call uses the arrays current at that moment. A malformed
/// setting leaves its array unset: the class still loads and the arrays can be assigned, but a call
/// that needs the unset one fails with an error naming the variable. The arrays are process-wide;
/// <see cref="ResetKeys"/> puts back what the settings gave.
/// </summary>
public static class DESHelper
{
    public const string KeyVariable = "MYSCRIPTS_DES_KEY";
    public const string IvVariable = "MYSCRIPTS_DES_IV";

    // What the settings gave, read once; the live arrays below are copies, so a caller that changes
    // one in place cannot change what a reset gives back.
    private static readonly byte[]? SettingKey = DesSetting.Read(KeyVariable, [0x5A, 0xC3, 0x1E, 0x97, 0x64, 0xB8, 0x2D, 0xF0], out KeyProblem);
    private static readonly byte[]? SettingIv = DesSetting.Read(IvVariable, [0xE4, 0x39, 0xA6, 0x0B, 0x7D, 0xC2, 0x58, 0x1F], out IvProblem);

    // Why a setting was refused: written by the settings' initialisers, and without an initialiser of their own.
    private static readonly string? KeyProblem;
    private static readonly string? IvProblem;

    public static byte[]? _KEY = SettingKey?.ToArray();
    public static byte[]? _IV = SettingIv?.ToArray();

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Gives <see cref="_KEY"/> and <see cref="_IV"/> the values the settings gave at the start of the process.</summary>
    public static void ResetKeys()
    {
        _KEY = SettingKey?.ToArray();
        _IV = SettingIv?.ToArray();
    }

    public static string DesEncrypt(string normalTxt)
    {
        var (key, iv) = KeyAndIv();
        using var des = DES.Create();
        using var output = new MemoryStream();
        using (var crypto = new CryptoStream(output, des.CreateEncryptor(key, iv), CryptoStreamMode.Write, leaveOpen: true))
        using (var writer = new StreamWriter(crypto, Utf8NoMark))
        {
            writer.Write(normalTxt);
            writer.Flush();
            // Completing the stream writes the final padded block.
            crypto.FlushFinalBlock();
        }

        return Convert.ToBase64String(output.ToArray());
    }

    /// <summary>
    /// Decrypts Base64 ciphertext; none when the text is not Base64. A wrong key or damaged
    /// ciphertext fails with the cipher's own error.
    /// </summary>
    public static string? DesDecrypt(string? securityTxt)
    {
        if (securityTxt == null)
        {
            return null;
        }

        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(securityTxt);
        }
        catch (FormatException)
        {
            return null;
        }

        var (key, iv) = KeyAndIv();
        using var des = DES.Create();
        using var crypto = new CryptoStream(new MemoryStream(cipher), des.CreateDecryptor(key, iv), CryptoStreamMode.Read);
        using var reader = new StreamReader(crypto, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The arrays in use now; one that is unset fails with the refusal of its setting (or says it is unset).</summary>
    private static (byte[] Key, byte[] Iv) KeyAndIv() => (Current(_KEY, KeyProblem, nameof(_KEY)), Current(_IV, IvProblem, nameof(_IV)));

    private static byte[] Current(byte[]? bytes, string? problem, string field) =>
        bytes ?? throw new InvalidOperationException(problem ?? $"{nameof(DESHelper)}.{field} is not set");
}
