using Engine.Core;

namespace Engine.Platform;

/// <summary>Per-engine services whose construction needs arguments (folders taken from the application facts).</summary>
internal static class ServiceTableExtensions
{
    public static T GetOrAdd<T>(this ServiceTable table, Func<T> create)
        where T : class
    {
        if (table.TryGet<T>(out var found))
        {
            return found;
        }

        lock (table)
        {
            if (table.TryGet<T>(out found))
            {
                return found;
            }

            var made = create();
            table.Set(made);
            return made;
        }
    }
}
