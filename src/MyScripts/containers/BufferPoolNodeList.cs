/// <summary>
/// A bare growable array that keeps the buffer pools of <see cref="BetterList{T}"/> in length order.
/// Its array is public so the pools can binary-search it in place.
/// </summary>
public class BufferPoolNodeList<T>
{
    public T[]? buffer;
    public int size;

    public void Add(T item)
    {
        if (buffer == null || size == buffer.Length)
        {
            EnsureCapacity();
        }

        buffer![size++] = item;
    }

    /// <summary>Stores <paramref name="item"/> at <paramref name="index"/>; an index outside the elements appends.</summary>
    public void Insert(int index, T item)
    {
        if (buffer == null || size == buffer.Length)
        {
            EnsureCapacity();
        }

        if (index < 0 || index >= size)
        {
            buffer![size++] = item;
            return;
        }

        Array.Copy(buffer!, index, buffer!, index + 1, size - index);
        buffer![index] = item;
        size++;
    }

    public int Count() => size;

    private void EnsureCapacity()
    {
        var grown = new T[buffer == null ? 4 : buffer.Length * 2];
        if (buffer != null)
        {
            Array.Copy(buffer, grown, size);
        }

        buffer = grown;
    }
}
