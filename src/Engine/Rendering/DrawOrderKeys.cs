namespace Engine.Rendering;

/// <summary>
/// A camera's drawing keys and instance ids beside its drawing order, one pair per renderer at the
/// same place: with them a renderer's place is found by a binary search over two plain arrays, and
/// renderers are taken out and put in without reading any renderer that stays where it is.
/// </summary>
internal sealed class DrawOrderKeys
{
    public ulong[] Keys { get; private set; } = new ulong[64];

    public int[] Ids { get; private set; } = new int[64];

    public void EnsureRoom(int count)
    {
        if (Keys.Length < count)
        {
            var size = Math.Max(count, Keys.Length * 2);
            var keys = new ulong[size];
            var ids = new int[size];
            Keys.CopyTo(keys, 0);
            Ids.CopyTo(ids, 0);
            Keys = keys;
            Ids = ids;
        }
    }

    public void Set(int place, ulong key, int id)
    {
        Keys[place] = key;
        Ids[place] = id;
    }

    /// <summary>Takes the pair at <paramref name="place"/> out of the first <paramref name="count"/>, closing the gap.</summary>
    public void RemoveAt(int place, int count)
    {
        Array.Copy(Keys, place + 1, Keys, place, count - place - 1);
        Array.Copy(Ids, place + 1, Ids, place, count - place - 1);
    }

    /// <summary>Where the pair is among the first <paramref name="count"/>, or −1.</summary>
    public int IndexOf(ulong key, int id, int count)
    {
        var at = FirstNotBefore(key, id, count);
        return at < count && Keys[at] == key && Ids[at] == id ? at : -1;
    }

    /// <summary>The first place among the first <paramref name="count"/> whose pair does not come before (key, id).</summary>
    public int FirstNotBefore(ulong key, int id, int count)
    {
        int low = 0, high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (Before(Keys[middle], Ids[middle], key, id))
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    /// <summary>Swaps arrays with <paramref name="other"/>: a merge writes the new order into a spare and takes it.</summary>
    public void SwapWith(DrawOrderKeys other)
    {
        (Keys, other.Keys) = (other.Keys, Keys);
        (Ids, other.Ids) = (other.Ids, Ids);
    }

    public static bool Before(ulong key, int id, ulong otherKey, int otherId) => key < otherKey || (key == otherKey && id < otherId);
}
