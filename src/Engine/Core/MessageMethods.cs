/*
 * Resolves a message name to an instance method by reflection, scanning once per type and name,
 * then choosing among the cached candidates by the argument on each call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Looks up (and caches) the method a message names on a component type.</summary>
internal static class MessageMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>
    /// Cached types and methods would otherwise keep an unloading module's context from being
    /// collected.
    /// </summary>
    static MessageMethods() => ModuleReleases.AddSharedTypeCache(typeof(MessageMethods), Forget);

    /// <summary>Forgets the types an unloading module brought.</summary>
    private static void Forget(Func<Type, bool> owned) => TypeKeys.Forget(cache, key => owned(key.Item1));

    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        // A name without a match caches an empty array, so repeated misses skip the scan too.
        var candidates = cache.GetOrAdd((type, name), static key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .ToArray());

        MethodInfo? withoutArgument = null;
        foreach (var method in candidates)
        {
            var parameters = method.GetParameters();
            // A null argument fits no value-type parameter, not even int?.
            if (parameters.Length == 0)
            {
                // Only a fallback: a later overload that accepts the argument still wins.
                withoutArgument = method;
            }
            else if (argument is null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsInstanceOfType(argument))
            {
                return method;
            }
        }

        return withoutArgument;
    }
}
