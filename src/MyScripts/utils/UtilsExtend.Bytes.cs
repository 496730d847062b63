using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;

// Values to bytes and back, bytes to text, and the DES cipher the game server's payloads use.
// The member names do not say the byte order: the *LittEnd pair is big-endian like the plain pair,
// and the *BigEnd pair is little-endian, the native order of every supported device, fixed so that it
// stays so on any machine. Callers depend on that.
public static partial class UtilsExtend
{
    private const int IntSize = 4;

    /// <summary>Big-endian: most significant byte first.</summary>
    public static byte[] IntToBytes(int value) =>
    [
        (byte)(value >> 24),
        (byte)(value >> 16),
        (byte)(value >> 8),
        (byte)value,
    ];

    /// <summary>Big-endian, the same as <see cref="IntToBytes"/>.</summary>
    public static byte[] IntToBytesLittEnd(int value) => IntToBytes(value);

    /// <summary>Reads four big-endian bytes; any other length gives 0.</summary>
    public static int BytesToInt(byte[] src) =>
        src.Length != IntSize ? 0 : (src[0] << 24) | (src[1] << 16) | (src[2] << 8) | src[3];

    /// <summary>Big-endian, the same as <see cref="BytesToInt"/>.</summary>
    public static int BytesToIntLittEnd(byte[] src) => BytesToInt(src);

    /// <summary>Little-endian: least significant byte first.</summary>
    public static byte[] IntoBytesBigEnd(int num)
    {
        var bytes = new byte[IntSize];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, num);
        return bytes;
    }

    /// <summary>
    /// Reads the first four bytes little-endian; longer arrays are fine, shorter ones are an argument
    /// error and a missing one a null-reference error, like the other readers.
    /// </summary>
    public static int BytesToIntBigEnd(byte[] data) =>
        data.Length < IntSize
            ? throw new ArgumentException($"{IntSize} bytes are needed, the array holds {data.Length}", nameof(data))
            : BinaryPrimitives.ReadInt32LittleEndian(data);

    public static int SingleToInt32Bits(float value) => BitConverter.SingleToInt32Bits(value);

    public static float Int32BitsToSingle(int value) => BitConverter.Int32BitsToSingle(value);

    public static string ToBase64(byte[] bys) => Convert.ToBase64String(bys);

    public static byte[] Base64ToBytes(string base64String) => Convert.FromBase64String(base64String);

    /// <summary>Two lowercase hex digits per byte; a missing array gives an empty text.</summary>
    public static string ByesToHex(byte[]? by) => by is null ? string.Empty : Convert.ToHexStringLower(by);

    /// <summary>
    /// The MD5 digest of the UTF-8 text, decoded back as UTF-8: a short, lossy text (invalid
    /// sequences become U+FFFD), not hex. Callers that want hex use <see cref="ByesToHex"/> on a digest.
    /// </summary>
    public static string MD5Encrypt(string strText) => Encoding.UTF8.GetString(MD5.HashData(Encoding.UTF8.GetBytes(strText)));

    /// <summary>DES-CBC with PKCS #7 padding under the caller's 8-byte key and IV; null (and a logged error) on failure.</summary>
    public static byte[]? EncryptFromBytes(byte[] cryptBytes, byte[] tmpkey, byte[] tmpiv) =>
        RunDes(des => des.CreateEncryptor(), cryptBytes, tmpkey, tmpiv);

    /// <summary>The inverse of <see cref="EncryptFromBytes"/>; null (and a logged error) on failure.</summary>
    public static byte[]? DecryptFromBytes(byte[] cryptBytes, byte[] tmpkey, byte[] tmpiv) =>
        RunDes(des => des.CreateDecryptor(), cryptBytes, tmpkey, tmpiv);

    private static byte[]? RunDes(Func<DES, ICryptoTransform> direction, byte[] input, byte[] key, byte[] iv)
    {
        try
        {
            using var des = DES.Create();
            des.Mode = CipherMode.CBC;
            des.Padding = PaddingMode.PKCS7;
            des.Key = key;
            des.IV = iv;
            using var transform = direction(des);
            return transform.TransformFinalBlock(input, 0, input.Length);
        }
        catch (Exception e)
        {
            Logger.Error(e);
            return null;
        }
    }
}
