// AddInteger for every pair of the ten numeric key and value types, grouped by key type. The sum is
// taken in the value type's own arithmetic: IEEE-754 for double and float, wrapping for the 32- and
// 64-bit integers, and for the 16- and 8-bit integers computed in 32 bits and cut back to the width.
// Written out once per pair, one line each; every line has the same shape.
public static partial class UtilsExtend
{
    // Keys of type double.
    public static void AddInteger(Dictionary<double, double> M, double k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// The type of M decides which overload a call reaches, since one closed generic dictionary
    /// type does not convert to another. A missing key stores v as it is; otherwise the float sum
    /// is rounded to about seven digits, so a large total can swallow a small addition: 16777216
    /// plus 1 stays 16777216.
    /// </summary>
    public static void AddInteger(Dictionary<double, float> M, double k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// The unchecked keeps the sum wrapping even in a build with overflow checks turned on, where a
    /// plain addition would throw an OverflowException. A stored 2147483647 plus 1 becomes
    /// -2147483648.
    /// </summary>
    public static void AddInteger(Dictionary<double, int> M, double k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// A uint amount cannot be negative, so an entry goes down only by wrapping: a stored 5 plus
    /// 4294967295 leaves 4.
    /// </summary>
    public static void AddInteger(Dictionary<double, uint> M, double k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// Double keys match by exact value, with no tolerance. Amounts added under 0.1 + 0.2 and under
    /// 0.3 end in two entries, because the computed key is slightly larger than the literal.
    /// </summary>
    public static void AddInteger(Dictionary<double, long> M, double k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<double, ulong> M, double k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// C# adds two ushort values as int, so the cast has to enclose the whole sum before it can go
    /// back into the dictionary. It keeps the low 16 bits: 65000 plus 1000 is 66000, stored as 464.
    /// </summary>
    public static void AddInteger(Dictionary<double, ushort> M, double k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    /// <summary>
    /// A sum above 32767 comes back negative after the cast: 30000 plus 10000 is 40000, stored as
    /// -25536.
    /// </summary>
    public static void AddInteger(Dictionary<double, short> M, double k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    public static void AddInteger(Dictionary<double, sbyte> M, double k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    /// <summary>
    /// Only the low 8 bits survive the cast: 200 plus 100 is 300, stored as 44.
    /// </summary>
    public static void AddInteger(Dictionary<double, byte> M, double k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type float.
    public static void AddInteger(Dictionary<float, double> M, float k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// The dictionary compares keys with Equals, which treats NaN as equal to NaN, unlike the ==
    /// operator. Amounts under a NaN key therefore gather in one entry.
    /// </summary>
    public static void AddInteger(Dictionary<float, float> M, float k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// An int passed as k converts to float without a cast, and above 16777216 neighbouring
    /// integers can become the same float. Key 16777217 arrives as 16777216, so amounts for both
    /// numbers land in one entry.
    /// </summary>
    public static void AddInteger(Dictionary<float, int> M, float k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<float, uint> M, float k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<float, long> M, float k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// The wrap comes at 2 to the power 64: a stored 18446744073709551615 plus 2 gives 1.
    /// </summary>
    public static void AddInteger(Dictionary<float, ulong> M, float k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<float, ushort> M, float k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    public static void AddInteger(Dictionary<float, short> M, float k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    /// <summary>
    /// Negative amounts wrap as well: -100 plus -100 is -200, below the sbyte minimum of -128, and
    /// is stored as 56.
    /// </summary>
    public static void AddInteger(Dictionary<float, sbyte> M, float k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    public static void AddInteger(Dictionary<float, byte> M, float k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type int.
    public static void AddInteger(Dictionary<int, double> M, int k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// Storing v itself for a missing key, rather than adding it to a zero start, also keeps the
    /// sign of a negative zero, which 0 + v would lose.
    /// </summary>
    public static void AddInteger(Dictionary<int, float> M, int k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// On an empty M, adding 3 under key 7 stores 3, and adding -5 under the same key then stores
    /// -2. Nothing here removes a key: a total that comes back to 0 keeps its entry, and adding 0
    /// under a missing key creates one.
    /// </summary>
    public static void AddInteger(Dictionary<int, int> M, int k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<int, uint> M, int k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// The total has 64 bits although the key has 32, so it passes the int limit intact: 2147483647
    /// plus 1 is stored as 2147483648.
    /// </summary>
    public static void AddInteger(Dictionary<int, long> M, int k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<int, ulong> M, int k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// A constant that fits, such as 5, is accepted for v, but an int variable needs a cast at the
    /// call. That cast cuts the amount before the addition here sees it.
    /// </summary>
    public static void AddInteger(Dictionary<int, ushort> M, int k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    public static void AddInteger(Dictionary<int, short> M, int k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    public static void AddInteger(Dictionary<int, sbyte> M, int k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    /// <summary>
    /// Cutting after each addition gives the same result as cutting the full total once: 250, 10
    /// and 250 leave 250, then 4, then 254, and 510 cut to 8 bits is also 254.
    /// </summary>
    public static void AddInteger(Dictionary<int, byte> M, int k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type uint.
    public static void AddInteger(Dictionary<uint, double> M, uint k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// Float totals can depend on the order of the calls. Adding 100000000, 1 and -100000000 ends
    /// at 0, because the 1 is rounded away; adding the 1 last ends at 1.
    /// </summary>
    public static void AddInteger(Dictionary<uint, float> M, uint k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<uint, int> M, uint k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// The lookup and the store are two separate steps without a lock. Threads that share M must
    /// hold a common lock around the call, or one addition can overwrite another.
    /// </summary>
    public static void AddInteger(Dictionary<uint, uint> M, uint k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<uint, long> M, uint k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<uint, ulong> M, uint k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// The indexer inserts a missing key and replaces the value of a present one; Dictionary.Add
    /// would throw on the second amount for the same key.
    /// </summary>
    public static void AddInteger(Dictionary<uint, ushort> M, uint k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    public static void AddInteger(Dictionary<uint, short> M, uint k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    public static void AddInteger(Dictionary<uint, sbyte> M, uint k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    public static void AddInteger(Dictionary<uint, byte> M, uint k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type long.
    public static void AddInteger(Dictionary<long, double> M, long k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// Once a total is NaN, for instance after positive and negative infinity meet, every later
    /// addition to that key leaves it NaN.
    /// </summary>
    public static void AddInteger(Dictionary<long, float> M, long k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    /// <summary>
    /// A missing key inserts an entry, which makes a foreach running over the same M throw at its
    /// next step. Loop over a copy of the keys when the call may add some.
    /// </summary>
    public static void AddInteger(Dictionary<long, int> M, long k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<long, uint> M, long k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// Long totals stay exact where double ones round: 9007199254740992 plus 1 is stored as
    /// 9007199254740993.
    /// </summary>
    public static void AddInteger(Dictionary<long, long> M, long k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<long, ulong> M, long k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<long, ushort> M, long k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    /// <summary>
    /// At the lower end, -32768 plus -1 is -32769, stored as 32767.
    /// </summary>
    public static void AddInteger(Dictionary<long, short> M, long k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    public static void AddInteger(Dictionary<long, sbyte> M, long k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    public static void AddInteger(Dictionary<long, byte> M, long k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type ulong.
    public static void AddInteger(Dictionary<ulong, double> M, ulong k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<ulong, float> M, ulong k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<ulong, int> M, ulong k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<ulong, uint> M, ulong k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// Only the total is signed. A key above 9223372036854775807 is an ordinary key, while a total
    /// that passes that number wraps to the long minimum.
    /// </summary>
    public static void AddInteger(Dictionary<ulong, long> M, ulong k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<ulong, ulong> M, ulong k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<ulong, ushort> M, ulong k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    public static void AddInteger(Dictionary<ulong, short> M, ulong k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    /// <summary>
    /// A null M throws a NullReferenceException at the lookup, before anything is stored.
    /// </summary>
    public static void AddInteger(Dictionary<ulong, sbyte> M, ulong k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    public static void AddInteger(Dictionary<ulong, byte> M, ulong k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type ushort.
    public static void AddInteger(Dictionary<ushort, double> M, ushort k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<ushort, float> M, ushort k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<ushort, int> M, ushort k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<ushort, uint> M, ushort k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<ushort, long> M, ushort k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<ushort, ulong> M, ushort k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// Key and amount share a type, so swapped arguments still compile: 3, 10 adds 10 to entry 3,
    /// while 10, 3 adds 3 to entry 10.
    /// </summary>
    public static void AddInteger(Dictionary<ushort, ushort> M, ushort k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    public static void AddInteger(Dictionary<ushort, short> M, ushort k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    public static void AddInteger(Dictionary<ushort, sbyte> M, ushort k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    public static void AddInteger(Dictionary<ushort, byte> M, ushort k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type short.
    public static void AddInteger(Dictionary<short, double> M, short k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<short, float> M, short k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<short, int> M, short k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<short, uint> M, short k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<short, long> M, short k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<short, ulong> M, short k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<short, ushort> M, short k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    /// <summary>
    /// Wrapping can be undone: 32767 plus 1 is stored as -32768, and adding -1 brings back 32767.
    /// </summary>
    public static void AddInteger(Dictionary<short, short> M, short k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    public static void AddInteger(Dictionary<short, sbyte> M, short k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    public static void AddInteger(Dictionary<short, byte> M, short k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type sbyte.
    public static void AddInteger(Dictionary<sbyte, double> M, sbyte k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<sbyte, float> M, sbyte k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<sbyte, int> M, sbyte k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<sbyte, uint> M, sbyte k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<sbyte, long> M, sbyte k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<sbyte, ulong> M, sbyte k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<sbyte, ushort> M, sbyte k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    public static void AddInteger(Dictionary<sbyte, short> M, sbyte k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    /// <summary>
    /// A sum of two positive amounts can turn negative: 100 plus 100 is 200, stored as -56.
    /// </summary>
    public static void AddInteger(Dictionary<sbyte, sbyte> M, sbyte k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    /// <summary>
    /// A stored 0 does not mean that the key is new: 1 plus 255 is 256, stored as 0, and the entry
    /// remains.
    /// </summary>
    public static void AddInteger(Dictionary<sbyte, byte> M, sbyte k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;

    // Keys of type byte.
    public static void AddInteger(Dictionary<byte, double> M, byte k, double v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<byte, float> M, byte k, float v) => M[k] = M.TryGetValue(k, out var old) ? old + v : v;
    public static void AddInteger(Dictionary<byte, int> M, byte k, int v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    /// <summary>
    /// The byte key limits M to 256 entries, not the size of a total, which runs to 4294967295
    /// before it wraps to 0.
    /// </summary>
    public static void AddInteger(Dictionary<byte, uint> M, byte k, uint v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<byte, long> M, byte k, long v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<byte, ulong> M, byte k, ulong v) => M[k] = M.TryGetValue(k, out var old) ? unchecked(old + v) : v;
    public static void AddInteger(Dictionary<byte, ushort> M, byte k, ushort v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((ushort)(old + v)) : v;
    public static void AddInteger(Dictionary<byte, short> M, byte k, short v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((short)(old + v)) : v;
    public static void AddInteger(Dictionary<byte, sbyte> M, byte k, sbyte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((sbyte)(old + v)) : v;
    /// <summary>
    /// Starting from an empty M, adding 255, 1 and 1 under one key stores 255, then 0, then 1.
    /// </summary>
    public static void AddInteger(Dictionary<byte, byte> M, byte k, byte v) => M[k] = M.TryGetValue(k, out var old) ? unchecked((byte)(old + v)) : v;
}
