/*
 * Carries the state of one component onto another by reflection. Copy walks the saved fields of
 * the source's type and passes each value through CloneValue, which shares, remaps or rebuilds it
 * and recurses into containers and serializable classes. The CloneMap ties the calls together:
 * copies enter it before they are filled, so cycles end and two references to one list still meet
 * in one copy. Field lists are cached per type, and Forget drops them when a module unloads.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Copies a component's saved state (public fields and fields marked <see cref="SerializedAttribute"/>)
/// onto a copy. Engine objects inside the copied tree are remapped; arrays, lists, dictionaries and
/// [Serializable] classes are copied deeply; delegates are not state and are left unset.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> componentFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> plainFields = new();

    /// <summary>
    /// Registered before any member here is first used, so no cache can fill without Forget being
    /// known.
    /// </summary>
    static FieldCopier() => ModuleReleases.AddSharedTypeCache(typeof(FieldCopier), Forget);

    /// <summary>Forgets the types an unloading module brought (also where they only appear as a field's type or element).</summary>
    private static void Forget(Func<Type, bool> owned)
    {
        // An entry goes if its type, or the type of any field in it, is owned by the module: a
        // cached FieldInfo would otherwise keep the unloading types referenced.
        TypeKeys.Forget(componentFields, type => owned(type) || componentFields.TryGetValue(type, out var fields) && fields.Any(f => owned(f.FieldType)));
        TypeKeys.Forget(plainFields, type => owned(type) || plainFields.TryGetValue(type, out var fields) && fields.Any(f => owned(f.FieldType)));
    }

    public static void Copy(Component source, Component target, CloneMap map)
    {
        // The source's type picks the fields, so the target must be of that type or derive from
        // it, or SetValue throws.
        foreach (var field in SavedFields(source.GetType()))
        {
            field.SetValue(target, CloneValue(field.GetValue(source), map));
        }
    }

    /// <summary>The saved fields of a component type, from the most derived type up to the engine's base types.</summary>
    public static FieldInfo[] SavedFields(Type type) => componentFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base type's private fields from a derived type, hence one
        // pass per level; DeclaredOnly keeps inherited public fields from appearing twice.
        for (var current = t; current is not null && !IsEngineBase(current); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((field.IsPublic || field.IsDefined(typeof(SerializedAttribute))) && IsCopyable(field))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });

    /// <summary>
    /// The walk ends at these types, so Behaviour's enabled flag, for one, is not copied here.
    /// </summary>
    private static bool IsEngineBase(Type type) =>
        type == typeof(Component) || type == typeof(Behaviour) || type == typeof(Transform) || type == typeof(EngineObject) || type == typeof(object);

    /// <summary>
    /// A skipped field keeps what the target's own construction gave it.
    /// </summary>
    private static bool IsCopyable(FieldInfo field) =>
        !field.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(field.FieldType) && !field.IsDefined(typeof(CompilerGeneratedAttribute));

    private static object? CloneValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject engineObject:
                // An engine object outside the copied tree, such as a shared asset, is not in the
                // map and stays the same reference.
                return map.TryGet(engineObject, out var copy) ? copy : engineObject;
            case Delegate:
                // Reached when a delegate sits in a field or element of a wider type, such as
                // object.
                return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType)
        {
            // Structs are copied whole, but a list or array inside one stays shared with the
            // source.
            return value;
        }

        // With two fields holding the same int[3], the first clones it and the second finds that
        // clone here.
        if (map.TryGet(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var clone = Array.CreateInstance(element, array.Length);
            map.Add(value, clone);
            if (element.IsPrimitive || element.IsEnum || element == typeof(string))
            {
                Array.Copy(array, clone, array.Length);
            }
            else
            {
                for (var i = 0; i < array.Length; i++)
                {
                    clone.SetValue(CloneValue(array.GetValue(i), map), i);
                }
            }

            return clone;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var clone = (IList)Activator.CreateInstance(type, source.Count)!;
            map.Add(value, clone);
            foreach (var item in source)
            {
                clone.Add(CloneValue(item, map));
            }

            return clone;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            var clone = (IDictionary)Activator.CreateInstance(type)!;
            map.Add(value, clone);
            foreach (DictionaryEntry entry in source)
            {
                clone[CloneValue(entry.Key, map)!] = CloneValue(entry.Value, map);
            }

            return clone;
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            // No constructor or initializer runs, so fields marked NonSerialized stay at their
            // type's default.
            var clone = RuntimeHelpers.GetUninitializedObject(type);
            map.Add(value, clone);
            foreach (var field in PlainFields(type))
            {
                field.SetValue(clone, CloneValue(field.GetValue(value), map));
            }

            return clone;
        }

        // Anything else is shared, not copied: services, caches and other plain references.
        return value;
    }

    private static FieldInfo[] PlainFields(Type type) => plainFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            // Unlike component fields, private fields need no attribute here, and auto-property
            // backing fields are included.
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute))));
        }

        return fields.ToArray();
    });
}
