using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>Drops the entries of a per-type cache whose key an unloading module owns: a cached type is a strong root of its load context.</summary>
internal static class TypeKeys
{
    public static void Forget<TKey, TValue>(ConcurrentDictionary<TKey, TValue> cache, Func<TKey, bool> owned)
        where TKey : notnull
    {
        foreach (var key in cache.Keys)
        {
            if (owned(key))
            {
                cache.TryRemove(key, out _);
            }
        }
    }
}
