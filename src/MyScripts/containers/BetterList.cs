using System.Runtime.CompilerServices;
using Engine.Core;

/// <summary>
/// A growable array list whose public <see cref="buffer"/> and <see cref="size"/> let hot loops index
/// the storage directly. Storage is never simply dropped: every array a list gives up goes into a
/// pool shared by all lists of the same element type, kept by exact array length, and growth draws
/// from those pools before it allocates, so a list that keeps growing and shrinking allocates nothing
/// once its pools are warm. A list is unsynchronized: main thread only. The pools are process-wide
/// (every engine and thread reaches the same ones), so they are locked, one lock per element type;
/// the cleaner reads the frame counter of the engine current where a list grows or gives storage back.
/// </summary>
public class BetterList<T>
{
    /// <summary>Positive when <paramref name="left"/> sorts after <paramref name="right"/>.</summary>
    public delegate int CompareFunc(T left, T right);

    /// <summary>The free arrays of one exact length.</summary>
    public class BufferPoolNode
    {
        public int bufferLength;

        /// <summary>Frame of the last lookup that reached this pool; the cleaner measures idleness from it.</summary>
        public int lastUsedFrame;

        /// <summary>Free arrays, each exactly <see cref="bufferLength"/> long: returned at the tail, taken from the head.</summary>
        public readonly LinkedList<T[]> bufferPool = new();
    }

    private sealed class PoolNodeCompare : IComparer<BufferPoolNode>
    {
        public int Compare(BufferPoolNode? x, BufferPoolNode? y) => x!.bufferLength - y!.bufferLength;
    }

    private const int MinimumGrowth = 32;

    // Frames a pool of an odd length may sit unused before its arrays are let go.
    private const int collectCondition = 12000;

    private static readonly BufferPoolNodeList<BufferPoolNode> _bufferMap = new();

    // Linked-list nodes emptied when an array left a pool; reused when one goes back in, so that
    // pooling itself allocates nothing.
    private static readonly LinkedList<T[]> _invalidNode = new();

    private static readonly BufferPoolNode cachedSerchNode = new();
    private static readonly PoolNodeCompare poolCompare = new();
    private static int collectIndex;
    private static int lastCleanFrame;

    // Guards everything above that is shared by the lists of this element type.
    private static readonly Lock poolGate = new();

    public T[]? buffer;
    public int size;

    /// <summary>Reads or writes the storage directly: only the array's own bounds apply, not <see cref="size"/>.</summary>
    public T this[int i]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => buffer![i];
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set => buffer![i] = value;
    }

    /// <summary>
    /// Yields the elements while the index is below the current size, re-read at every step. A struct,
    /// so that <c>foreach</c> over a list allocates nothing and its steps inline into the loop.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);

    /// <summary>Walks a list's storage as it is at each step; restarting is not supported.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly BetterList<T> list;
        private int index;
        private T current;

        internal Enumerator(BetterList<T> list)
        {
            this.list = list;
            index = 0;
            current = default!;
        }

        public readonly T Current => current;

        readonly object? System.Collections.IEnumerator.Current => current;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            // Storage and size read afresh each step: the loop's body may add, remove or release.
            var storage = list.buffer;
            var at = index;
            if (storage == null || at >= list.size)
            {
                return false;
            }

            current = storage[at];
            index = at + 1;
            return true;
        }

        public readonly void Reset() => throw new NotSupportedException("A BetterList enumeration cannot restart.");

        public readonly void Dispose()
        {
        }
    }

    public void Reserve(int capacity)
    {
        if (buffer == null || buffer.Length < capacity)
        {
            ResizeBuffer(true, capacity);
        }
    }

    /// <summary>Forgets the elements but keeps the storage and its contents.</summary>
    public void Clear() => size = 0;

    /// <summary>
    /// Empties the arrays waiting in this element type's pools. A recycled array keeps the elements it
    /// held, which normal use never reads again but which keep their objects alive: when those lead into
    /// a logic module that is being unloaded, they must go. Main thread, as the pools are.
    /// </summary>
    public static void ClearPooledBuffers()
    {
        for (var i = 0; i < _bufferMap.size; i++)
        {
            foreach (var array in _bufferMap.buffer![i].bufferPool)
            {
                Array.Clear(array);
            }
        }
    }

    /// <summary>Gives the storage back to the pool.</summary>
    public void Release()
    {
        size = 0;
        RecycleBuffer(buffer);
        buffer = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T item)
    {
        // Fields read once into locals and one unsigned comparison, so the common case is a single
        // bounds-checked store; growth stays out of line.
        var storage = buffer;
        var count = size;
        if (storage != null && (uint)count < (uint)storage.Length)
        {
            storage[count] = item;
            size = count + 1;
            return;
        }

        AddWithGrowth(item);
    }

    public void AddRange(T[]? collection, int rangeCount) => InsertRange(size, 0, collection, rangeCount);

    /// <summary>Inserts at <paramref name="index"/>; an index outside the elements appends.</summary>
    public void Insert(int index, T item)
    {
        if (index < 0 || index >= size)
        {
            Add(item);
            return;
        }

        if (size == buffer!.Length)
        {
            ResizeBuffer(true, 1);
        }

        Array.Copy(buffer!, index, buffer!, index + 1, size - index);
        buffer![index] = item;
        size++;
    }

    public void InsertRange(int index, T[]? collection, int rangeCount) => InsertRange(index, 0, collection, rangeCount);

    /// <summary>
    /// Inserts up to <paramref name="rangeCount"/> elements of <paramref name="collection"/>, starting at
    /// <paramref name="collectionStartIndex"/>, at <paramref name="index"/>. The range never runs past the
    /// end of the collection, and every argument is checked before anything moves, so a bad call leaves
    /// the list as it was.
    /// </summary>
    public void InsertRange(int index, int collectionStartIndex, T[]? collection, int rangeCount)
    {
        if (collection == null)
        {
            return;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, size);
        ArgumentOutOfRangeException.ThrowIfNegative(collectionStartIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(collectionStartIndex, collection.Length);

        var count = Math.Min(collection.Length - collectionStartIndex, rangeCount);
        if (count <= 0)
        {
            return;
        }

        if (buffer == null || buffer.Length < size + count)
        {
            ResizeBuffer(true, size + count);
        }

        if (index < size)
        {
            Array.Copy(buffer!, index, buffer!, index + count, size - index);
        }

        Array.Copy(collection, collectionStartIndex, buffer!, index, count);
        size += count;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public int IndexOf(T item) => buffer == null ? -1 : Array.IndexOf(buffer, item, 0, size);

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    /// <summary>Removes the element at <paramref name="index"/> and clears the freed last slot; an index outside the elements is ignored.</summary>
    public void RemoveAt(int index)
    {
        var storage = buffer;
        var last = size - 1;
        if (storage == null || (uint)index > (uint)last)
        {
            return;
        }

        size = last;
        if (index < last)
        {
            Array.Copy(storage, index + 1, storage, index, last - index);
        }

        storage[last] = default!;
    }

    /// <summary>Removes and returns the last element, clearing its slot; the default value when empty.</summary>
    public T? Pop()
    {
        if (buffer == null || size == 0)
        {
            return default;
        }

        size--;
        var last = buffer[size];
        buffer[size] = default!;
        return last;
    }

    /// <summary>
    /// Trims the storage to the elements and hands out the list's own array (none when empty): later
    /// changes to the list show in it, and a later growth gives it back to the pool.
    /// </summary>
    public T[]? ToArray()
    {
        Trim();
        return buffer;
    }

    /// <summary>
    /// Sorts the elements in place. Only pairs that compare strictly greater are swapped, so equal
    /// elements keep their order; each pass restarts just before the first disorder of the last one.
    /// </summary>
    public void Sort(CompareFunc comparer)
    {
        var start = 0;
        while (start < size - 1)
        {
            var changed = false;
            for (var i = start; i < size - 1; i++)
            {
                if (comparer(buffer![i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    changed = true;
                }
                else if (!changed)
                {
                    start = i == 0 ? 0 : i - 1;
                }
            }

            if (!changed)
            {
                break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AddWithGrowth(T item)
    {
        ResizeBuffer(true, 1);
        buffer![size++] = item;
    }

    private void Trim()
    {
        if (size <= 0)
        {
            RecycleBuffer(buffer);
            buffer = null;
        }
        else if (size < buffer!.Length)
        {
            ResizeBuffer(false, size);
        }
    }

    /// <summary>
    /// Moves the elements to new storage: when growing, at least <paramref name="min"/> and at least one
    /// more than now, preferring to double; when trimming, exactly <paramref name="min"/> slots.
    /// </summary>
    private void ResizeBuffer(bool bExpand, int min)
    {
        int minLength;
        int desiredLength;
        if (bExpand)
        {
            minLength = Math.Max(min, MinimumGrowth);
            desiredLength = MinimumGrowth;
            if (buffer != null)
            {
                minLength = Math.Max(minLength, buffer.Length + 1);
                desiredLength = Math.Max(2 * buffer.Length, MinimumGrowth);
            }

            if (desiredLength < min)
            {
                desiredLength = 2 * Math.Max(min, MinimumGrowth) / 64 * 64;
            }
        }
        else
        {
            minLength = desiredLength = min;
        }

        T[]? pooled;
        lock (poolGate)
        {
            pooled = TakeFreeBuffer(GetCachedBufferPoolNode(minLength, desiredLength, !bExpand));
        }

        var storage = pooled ?? new T[desiredLength];
        if (buffer != null)
        {
            Array.Copy(buffer, storage, size);
        }

        RecycleBuffer(buffer);
        buffer = storage;
    }

    private static T[]? TakeFreeBuffer(BufferPoolNode pool)
    {
        var head = pool.bufferPool.First;
        if (head == null)
        {
            return null;
        }

        pool.bufferPool.RemoveFirst();
        var taken = head.Value;
        head.Value = [];
        _invalidNode.AddLast(head);
        return taken;
    }

    private static void RecycleBuffer(T[]? dirtyBuffer)
    {
        if (dirtyBuffer == null)
        {
            return;
        }

        lock (poolGate)
        {
            AppendBufferNode(GetCachedBufferPoolNode(dirtyBuffer.Length, dirtyBuffer.Length, true).bufferPool, dirtyBuffer);
        }
    }

    /// <summary>
    /// Lets go of every pool of this element type and restarts the cleaner, as at the start of the
    /// process. Arrays that lists hold now stay theirs and enter fresh pools when given back.
    /// </summary>
    public static void ReleasePools()
    {
        lock (poolGate)
        {
            _bufferMap.buffer = null;
            _bufferMap.size = 0;
            _invalidNode.Clear();
            collectIndex = 0;
            lastCleanFrame = 0;
        }
    }

    private static void AppendBufferNode(LinkedList<T[]> bufferPool, T[] recyclingBuffer)
    {
        var spare = _invalidNode.Last;
        if (spare == null)
        {
            bufferPool.AddLast(recyclingBuffer);
            return;
        }

        _invalidNode.RemoveLast();
        spare.Value = recyclingBuffer;
        bufferPool.AddLast(spare);
    }

    /// <summary>
    /// Finds the pool to serve a request. Growth (not strict) takes the shortest pool of at least
    /// <paramref name="minLength"/> that has a free array; otherwise, and for strict requests, the pool
    /// of exactly the length asked for, created when missing, so every length asked for keeps a node.
    /// </summary>
    private static BufferPoolNode GetCachedBufferPoolNode(int minLength, int desiredLength, bool bStrictLength)
    {
        CleanOldBuffer();
        var frame = Time.FrameCount;

        var found = FindPool(minLength);
        if (!bStrictLength)
        {
            for (var i = found < 0 ? ~found : found; i < _bufferMap.size; i++)
            {
                var candidate = _bufferMap.buffer![i];
                if (candidate.bufferPool.Count > 0)
                {
                    candidate.lastUsedFrame = frame;
                    return candidate;
                }
            }
        }
        else if (found >= 0)
        {
            var exact = _bufferMap.buffer![found];
            exact.lastUsedFrame = frame;
            return exact;
        }

        var desired = FindPool(desiredLength);
        if (desired >= 0)
        {
            var existing = _bufferMap.buffer![desired];
            existing.lastUsedFrame = frame;
            return existing;
        }

        var created = CreateNewNode(desiredLength);
        _bufferMap.Insert(~desired, created);
        return created;
    }

    /// <summary>Index of the pool of exactly <paramref name="bufferLength"/>, or the complement of where it would go.</summary>
    private static int FindPool(int bufferLength)
    {
        if (_bufferMap.size == 0)
        {
            return ~0;
        }

        cachedSerchNode.bufferLength = bufferLength;
        return Array.BinarySearch(_bufferMap.buffer!, 0, _bufferMap.size, cachedSerchNode, poolCompare);
    }

    private static BufferPoolNode CreateNewNode(int bufferLen) =>
        new() { bufferLength = bufferLen, lastUsedFrame = Time.FrameCount };

    private static bool IsPowerOfTwo(int n) => (n & (n - 1)) == 0;

    /// <summary>
    /// Empties at most one idle pool per frame, visiting the pools in turn. Power-of-two lengths are
    /// what plain growth produces, so those pools are always kept; odd lengths come from trimming and
    /// Reserve and are let go after <see cref="collectCondition"/> frames without use.
    /// </summary>
    internal static void CleanOldBuffer()
    {
        lock (poolGate)
        {
            var frame = Time.FrameCount;
            if (_bufferMap.size == 0 || lastCleanFrame == frame)
            {
                return;
            }

            lastCleanFrame = frame;
            if (collectIndex >= _bufferMap.size)
            {
                collectIndex = 0;
            }

            var pool = _bufferMap.buffer![collectIndex++];
            if (!IsPowerOfTwo(pool.bufferLength) && frame - pool.lastUsedFrame >= collectCondition)
            {
                pool.bufferPool.Clear();
                pool.lastUsedFrame = frame;
            }
        }
    }
}
