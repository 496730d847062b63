// Small conveniences over the class library's collections.
public static partial class UtilsExtend
{
    /// <summary>Counts by enumerating the whole sequence once, even when it knows its count.</summary>
    public static int Count<T>(IEnumerable<T> col)
    {
        var count = 0;
        using var items = col.GetEnumerator();
        while (items.MoveNext())
        {
            count++;
        }

        return count;
    }

    /// <summary>A new array of <paramref name="count"/> elements copied from <paramref name="start"/>; no clamping.</summary>
    public static T[] CutArray<T>(T[] arr, int start, int count)
    {
        var slice = new T[count];
        for (var i = 0; i < count; i++)
        {
            slice[i] = arr[start + i];
        }

        return slice;
    }

    /// <summary>
    /// Casts every element to <typeparamref name="T2"/> through object: a boxed value must be exactly a
    /// <typeparamref name="T2"/>, a reference a <typeparamref name="T2"/> or derived from it.
    /// </summary>
    public static List<T2> ToTypeList<T1, T2>(IEnumerable<T1> list)
    {
        var converted = new List<T2>(Count(list));
        foreach (var item in list)
        {
            converted.Add((T2)(object?)item!);
        }

        return converted;
    }

    /// <summary>The value under <paramref name="key"/>, or the default when the map has none.</summary>
    public static T2? GetValue<T1, T2>(Dictionary<T1, T2> map, T1 key)
        where T1 : notnull =>
        map.TryGetValue(key, out var value) ? value : default;

    /// <summary>Does nothing; for places that need a callback.</summary>
    public static void empty()
    {
    }
}
