using System.Collections.Concurrent;

public static partial class UtilsExtend
{
    /// <summary>
    /// Reusable lists of one element type, so per-frame queries need not allocate. At most
    /// <see cref="Capacity"/> lists wait in the pool; further releases are left to the collector.
    /// </summary>
    public static class ListPool<T>
    {
        private const int DefaultCapacity = 100;

        private static readonly ConcurrentQueue<List<T>> lists = new();
        private static int capacity = DefaultCapacity;

        public static int Capacity => Volatile.Read(ref capacity);

        /// <summary>Lists waiting in the pool now.</summary>
        public static int Count => lists.Count;

        public static void SetCapacity(int value) => Volatile.Write(ref capacity, value);

        public static List<T> Get() => lists.TryDequeue(out var list) ? list : new List<T>();

        public static void Release(List<T> list)
        {
            if (lists.Count >= Capacity)
            {
                return;
            }

            list.Clear();
            lists.Enqueue(list);
        }
    }
}
