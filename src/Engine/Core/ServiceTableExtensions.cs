namespace Engine.Core;

/// <summary>For engine services that need their engine to be built (to hook into its frame).</summary>
internal static class ServiceTableExtensions
{
    public static T GetOrAdd<T>(this ServiceTable table, EngineContext context, Func<EngineContext, T> create)
        where T : class
    {
        if (table.TryGet(out T service))
        {
            return service;
        }

        service = create(context);
        table.Set(service);
        return service;
    }
}
