using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// One instance per service type, made on first use, so subsystems need no global state of their own.
/// Any thread may ask. A service is made at most once per table even when two threads ask for it at
/// the same moment: many services hook themselves into their engine's frame as they are made, and a
/// second one would, say, poll input twice.
/// </summary>
public sealed class ServiceTable
{
    private readonly ConcurrentDictionary<Type, object> services = new();

    // Held only while a service is being made. Re-entrant, so a service made from inside another
    // one's construction (the interface system takes the input state) joins the same turn; a
    // constructor must not wait for another thread that asks this table for a new service.
    private readonly Lock making = new();

    /// <summary>The service of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>()
        where T : class, new() => GetOrAdd(static () => new T());

    /// <summary>The service of type <typeparamref name="T"/>; <paramref name="create"/> makes it on first use, once.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class => GetOrAdd(create, static make => make());

    /// <summary>
    /// The service of type <typeparamref name="T"/>; <paramref name="create"/> makes it from
    /// <paramref name="state"/> on first use, once (a static lambda keeps the look-up free of allocations).
    /// </summary>
    public T GetOrAdd<TState, T>(TState state, Func<TState, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (services.TryGetValue(typeof(T), out var found))
        {
            return (T)found;
        }

        lock (making)
        {
            if (services.TryGetValue(typeof(T), out found))
            {
                return (T)found;
            }

            var made = create(state) ?? throw new InvalidOperationException($"making the service {typeof(T).Name} gave nothing");
            services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The service of type <typeparamref name="T"/> if it has been made; nothing is made here.</summary>
    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T service)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }

        service = null;
        return false;
    }

    /// <summary>Puts <paramref name="service"/> in place of any service of its type (a test's stand-in, a backend's own).</summary>
    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }
}
