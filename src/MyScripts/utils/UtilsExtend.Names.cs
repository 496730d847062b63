using System.Buffers.Binary;
using Engine.Core;

// Random display names and random ids.
public static partial class UtilsExtend
{
    /// <summary>A random surname followed by a random male or female given name.</summary>
    public static string RandomName(bool man)
    {
        var given = man ? manSecond : womanSecond;
        return PickName(firName) + PickName(given);
    }

    /// <summary>
    /// A random 64-bit id: the first eight bytes of a new random GUID (in its usual byte form), read
    /// little-endian. The last of those bytes carries the GUID's version, so the id is always
    /// positive with 60 random bits.
    /// </summary>
    public static long UUID() => BinaryPrimitives.ReadInt64LittleEndian(Guid.NewGuid().ToByteArray());

    private static string PickName(string[] table) => table[GameRandom.Range(0, table.Length)];
}
