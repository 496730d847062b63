/*
 * Builds and reads frames as a game client does: a little-endian length, a little-endian message
 * id, then the payload. The text overload of Frame encrypts UTF-8 text with DES in CBC mode and
 * hands it to the byte overload, which frames its payload as given; Text deciphers replies.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tools.Tests.GameServer;

/// <summary>What a game client does to frames: build them with enciphered payloads, and decipher replies.</summary>
internal static class ClientCodec
{
    /// <summary>
    /// Length 4 covers the message id alone: id 10 and no payload.
    /// </summary>
    public static readonly byte[] HeartbeatFrame = [4, 0, 0, 0, 10, 0, 0, 0];
    public static readonly byte[] CloseFrame = [4, 0, 0, 0, 0, 0, 0, 0];

    public const string DefaultKey = "Qe7LwPz4";

    private static readonly byte[] Iv = Encoding.ASCII.GetBytes("Tk3m/GaV");

    public static byte[] Frame(int messageId, string text, string key = DefaultKey) =>
        Frame(messageId, Encrypt(Encoding.UTF8.GetBytes(text), key));

    public static byte[] Frame(int messageId, byte[] payload)
    {
        var frame = new byte[8 + payload.Length];
        // The length counts the id and the payload but not itself: 3 payload bytes give an 11-byte
        // frame with length 7.
        BinaryPrimitives.WriteInt32LittleEndian(frame, 4 + payload.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), messageId);
        payload.CopyTo(frame, 8);
        return frame;
    }

    public static byte[] Encrypt(byte[] plain, string key = DefaultKey)
    {
        using var des = DES.Create();
        des.Key = Encoding.ASCII.GetBytes(key);
        return des.EncryptCbc(plain, Iv);
    }

    public static string Text(ReceivedFrame frame, string key = DefaultKey)
    {
        using var des = DES.Create();
        des.Key = Encoding.ASCII.GetBytes(key);
        // An empty payload, as in a heartbeat reply, reads as empty text without being deciphered.
        return Encoding.UTF8.GetString(frame.Payload.Length == 0 ? [] : des.DecryptCbc(frame.Payload, Iv));
    }
}
