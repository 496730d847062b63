namespace Engine.Core;

/// <summary>One instance per service type, created on first use, so subsystems need no global state of their own.</summary>
public sealed class ServiceTable
{
    private readonly Dictionary<Type, object> services = new();

    public T Get<T>()
        where T : class, new()
    {
        lock (services)
        {
            if (!services.TryGetValue(typeof(T), out var service))
            {
                service = new T();
                services.Add(typeof(T), service);
            }

            return (T)service;
        }
    }

    public void Set<T>(T service)
        where T : class
    {
        lock (services)
        {
            services[typeof(T)] = service;
        }
    }

    public bool TryGet<T>(out T service)
        where T : class
    {
        lock (services)
        {
            var found = services.TryGetValue(typeof(T), out var value);
            service = (T)value!;
            return found;
        }
    }
}
