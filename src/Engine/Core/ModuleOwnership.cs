using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Engine.Core;

/// <summary>
/// Tells what belongs to a module's load context: its types (also as generic arguments or elements
/// of the engine's own types), and delegates that call into it directly or through a closure the
/// engine or runtime library made around one of its delegates. What the engine holds and this names
/// must go before the context can be collected.
/// </summary>
public static class ModuleOwnership
{
    public static bool Owns(AssemblyLoadContext context, Type? type)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (type is null)
        {
            return false;
        }

        if (type.HasElementType)
        {
            return Owns(context, type.GetElementType());
        }

        if (AssemblyLoadContext.GetLoadContext(type.Assembly) == context)
        {
            return true;
        }

        return type.IsConstructedGenericType && type.GenericTypeArguments.Any(argument => Owns(context, argument));
    }

    /// <summary>Whether any call of <paramref name="handler"/> leads into the context (directly, or one closure deep).</summary>
    public static bool Owns(AssemblyLoadContext context, Delegate? handler)
    {
        if (handler is null)
        {
            return false;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            if (OwnsSingle(context, single, closureDepth: 1))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The handler without its calls that belong to the context; null when none is left.</summary>
    public static T? Without<T>(AssemblyLoadContext context, T? handler)
        where T : Delegate
    {
        if (handler is null || !Owns(context, handler))
        {
            return handler;
        }

        T? kept = null;
        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            if (!OwnsSingle(context, single, closureDepth: 1))
            {
                kept = (T?)Delegate.Combine(kept, single);
            }
        }

        return kept;
    }

    /// <summary>Takes the actions that call into the context out of a queue of timed actions; the others keep their places.</summary>
    public static void RemoveFrom<TPriority>(AssemblyLoadContext context, PriorityQueue<Action, TPriority> queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        var kept = queue.UnorderedItems.Where(item => !Owns(context, item.Element)).ToArray();
        queue.Clear();
        queue.EnqueueRange(kept);
    }

    private static bool OwnsSingle(AssemblyLoadContext context, Delegate single, int closureDepth)
    {
        if (Owns(context, single.Method.DeclaringType) || Owns(context, single.Target?.GetType()))
        {
            return true;
        }

        // A closure of the runtime's own around a module callback (a task wrapping an action, say).
        if (closureDepth == 0 || single.Target is not { } target || !target.GetType().IsDefined(typeof(CompilerGeneratedAttribute)))
        {
            return false;
        }

        foreach (var field in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var value = field.GetValue(target);
            if (value is Delegate captured)
            {
                foreach (var inner in Delegate.EnumerateInvocationList(captured))
                {
                    if (OwnsSingle(context, inner, closureDepth - 1))
                    {
                        return true;
                    }
                }
            }

            if (value is not null && !field.FieldType.IsValueType && Owns(context, value.GetType()))
            {
                return true;
            }
        }

        return false;
    }
}
