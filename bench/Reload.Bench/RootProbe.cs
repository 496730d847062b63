/*
 * Finds what keeps a module in memory after its unload. Print queues the starting objects, then
 * takes them off one by one: Leads tells whether an object belongs to the module, and if not,
 * Referenced supplies the objects in its fields or elements for the queue. The walk ends at ten
 * findings or when the queue runs dry.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine.Core;
using Engine.Modules;

namespace Reload.Bench;

/// <summary>
/// When an old module outlives its reload: walks the object graph from the engine's context and from
/// the static fields of the engine, runtime library, launcher and player, breadth first, and prints
/// the shortest field paths that reach the module's objects, types or callbacks. Those are the holders
/// the runtime must release. (Threads' stacks and the class libraries' statics are not walked.)
/// </summary>
internal static class RootProbe
{
    private const int MaxPaths = 10;
    private static readonly string[] Walked = ["Engine", "MyScripts", "Update", "Player"];

    /// <summary>
    /// Not inlined, so that the strong reference to the load context taken here stays in this
    /// method's frame and does not keep the module alive from the caller's.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Print(EngineContext engine, WeakReference context, TextWriter output)
    {
        if (context.Target is not AssemblyLoadContext module)
        {
            return;
        }

        // Compares by reference: equal but separate objects are both visited, and cycles come to
        // an end.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Queue<(object Value, string Path)>();
        pending.Enqueue((engine, "engine"));
        // Static fields of open generic types cannot be read without type arguments, so those
        // types are left out.
        foreach (var type in AssemblyLoadContext.Default.Assemblies.Where(a => Walked.Contains(a.GetName().Name)).SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters))
        {
            // Literal fields are constants and cannot hold a module's object. Reading the others
            // may run the type's static constructor.
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Where(f => !f.IsLiteral))
            {
                if (field.GetValue(null) is { } value)
                {
                    pending.Enqueue((value, type.Name + "." + field.Name));
                }
            }
        }

        var found = 0;
        while (found < MaxPaths && pending.TryDequeue(out var item))
        {
            var (value, path) = item;
            if (!seen.Add(value))
            {
                continue;
            }

            // A hit is printed but not walked further, so the list shows where the module is
            // entered, not its inner objects.
            if (Leads(module, value))
            {
                output.WriteLine($"  held: {path} ({value.GetType()})");
                found++;
                continue;
            }

            foreach (var next in Referenced(value, path))
            {
                pending.Enqueue(next);
            }
        }
    }

    /// <summary>
    /// Types, delegates and members are instances of runtime classes, so their own type would not
    /// reveal the module; what they refer to is tested instead. Type must come before MemberInfo,
    /// its base class.
    /// </summary>
    private static bool Leads(AssemblyLoadContext module, object value) => value switch
    {
        Type type => ModuleOwnership.Owns(module, type),
        Delegate handler => ModuleOwnership.Owns(module, handler),
        MemberInfo member => ModuleOwnership.Owns(module, member.DeclaringType),
        _ => ModuleOwnership.Owns(module, value.GetType()),
    };

    private static IEnumerable<(object, string)> Referenced(object value, string path)
    {
        var type = value.GetType();
        if (type.IsPrimitive || value is string or Pointer)
        {
            yield break;
        }

        if (value is Array array)
        {
            if (type.GetElementType()!.IsPrimitive)
            {
                yield break;
            }

            var index = 0;
            foreach (var element in array)
            {
                if (element is not null)
                {
                    yield return (element, $"{path}[{index}]");
                }

                // Counts null elements too, so the printed index is the real position in a
                // one-dimensional array.
                index++;
            }

            yield break;
        }

        // GetFields leaves out the private fields of base classes, so each level is read by
        // itself; DeclaredOnly keeps inherited fields from coming up twice.
        for (var current = type; current is not null; current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsPrimitive && !field.FieldType.IsPointer && field.GetValue(value) is { } inner)
                {
                    yield return (inner, path + "." + field.Name);
                }
            }
        }
    }
}
