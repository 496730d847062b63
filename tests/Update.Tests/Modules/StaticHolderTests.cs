using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine.Core;
using ILRuntimeAdapter;

namespace Update.Tests.Modules;

/// <summary>
/// Every static field of the runtime assemblies (engine, runtime library with the ad helper, launcher)
/// that can come to hold a delegate, a type or an object must be let go of when a logic module unloads:
/// its holder adds its release as it is first used, or the field is named below with why it cannot hold
/// anything of a module. A new static cache fails here until it says which.
/// </summary>
public class StaticHolderTests
{
    private static readonly Assembly[] Runtime = [typeof(EngineContext).Assembly, typeof(BetterList<>).Assembly, typeof(HotUpdate).Assembly];

    /// <summary>Fields that can hold objects by their type but provably hold nothing of a module, each with its reason.</summary>
    private static readonly Dictionary<string, string> CannotHoldModule = new()
    {
        ["Engine.Core.EngineContext.flowCurrent"] = "an engine; what the engine keeps of a module is released by its module runtime's unload",
        ["Engine.Core.EngineContext.processDefault"] = "an engine; what the engine keeps of a module is released by its module runtime's unload",
        ["Engine.Core.ModuleReleases.shared"] = "the releases themselves; those of an unloading module's own types go with its release",
        ["Engine.Content.ComponentTypes.playerTypes"] = "component types of the application's own assemblies (the default load context); module types are found through the module runtime, never kept here",
        ["Engine.Web.Transport.Client"] = "the HTTP connection pool: connections and their settings, no callbacks of callers",
        ["Engine.Packages.IndexReader.StrictUtf8"] = "a text decoder made by the reader",
        ["Engine.Physics.Physics3D.scratch"] = "the hits of one cast, emptied before the cast returns",
        ["PlayerCache.Invariant"] = "the invariant culture",
        ["PlayerCache.Parsers"] = "filled once by its initialiser with the cache's own parsers for built-in types; never written after",
        ["DESHelper.Utf8NoMark"] = "a text encoder made by the helper",
        ["UtilsExtend.jsonOptions"] = "serialiser options: the type information they cache is cleared through the class libraries' metadata-update handlers as a module unloads",
        ["UtilsExtend.lenientReading"] = "serialiser options: the type information they cache is cleared through the class libraries' metadata-update handlers as a module unloads",
        ["UtilsExtend.flowDeviceClock"] = "a clock a test puts in place for its own flow",
        ["UtilsExtend+ListPool`1.lists"] = "lists go back emptied, so the pool holds no elements",
        ["GameSettings.<Defaults>k__BackingField"] = "the settings the launcher was built with: text and numbers, made by the settings themselves",
        ["PooledMessage`1.pool"] = "records of a message id and its bytes; the record types are the runtime library's own",
    };

    [Fact]
    public void Every_static_field_that_can_hold_module_objects_is_released_or_named_with_its_reason()
    {
        var uncovered = StaticFields()
            .Where(field => !CannotHoldModule.ContainsKey(Name(field)) && CanHoldObjects(field) && !IsReleased(field.DeclaringType!))
            .Select(Name)
            .ToArray();

        Assert.True(uncovered.Length == 0, "static fields that can keep an unloading module alive, with no release of their holder and no reason they cannot: " + string.Join(", ", uncovered));
    }

    [Fact]
    public void The_named_fields_exist_and_could_hold_objects_so_each_reason_is_needed()
    {
        var fields = StaticFields().ToDictionary(Name);
        Assert.All(CannotHoldModule.Keys, name => Assert.True(fields.TryGetValue(name, out var field) && CanHoldObjects(field), name));
    }

    [Theory]
    [InlineData(typeof(BetterList<object>))]
    [InlineData(typeof(HotUpdate))]
    public void A_holder_adds_its_release_as_it_is_first_used(Type holder)
    {
        RuntimeHelpers.RunClassConstructor(holder.TypeHandle);
        Assert.True(ModuleReleases.IsSharedHolder(holder));
    }

    [Fact]
    public void Pools_of_plain_values_hold_nothing_and_add_no_release()
    {
        RuntimeHelpers.RunClassConstructor(typeof(BetterList<int>).TypeHandle);
        Assert.False(ModuleReleases.IsSharedHolder(typeof(BetterList<int>)));
    }

    private static IEnumerable<FieldInfo> StaticFields() =>
        Runtime.SelectMany(assembly => assembly.GetTypes())
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(field => !field.IsLiteral);

    private static string Name(FieldInfo field) => field.DeclaringType!.FullName + "." + field.Name;

    /// <summary>Whether the field can come to hold something of a module: judged by its value when it is read-only and set, else by its type.</summary>
    private static bool CanHoldObjects(FieldInfo field)
    {
        if (IsCompilerCache(field.DeclaringType!))
        {
            // The compiler's caches of the runtime's own lambdas and method groups: they capture nothing
            // (those of a generic type cannot be read open; their closed forms are the same code).
            return !field.DeclaringType!.ContainsGenericParameters && field.GetValue(null) is { } cached && CanHold(cached, []);
        }

        if (field.IsInitOnly && !field.DeclaringType!.ContainsGenericParameters && field.GetValue(null) is { } value)
        {
            return CanHold(value, []);
        }

        return !IsInert(field.FieldType);
    }

    private static bool IsCompilerCache(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith("<PrivateImplementationDetails>", StringComparison.Ordinal);

    /// <summary>
    /// Whether a value that can never be replaced can reach a module: a delegate that calls code outside
    /// every module and captures nothing that can, an object of inert type, or one whose fields are all
    /// read-only and hold such values.
    /// </summary>
    private static bool CanHold(object value, HashSet<object> seen)
    {
        if (!seen.Add(value) || IsInert(value.GetType(), [], exact: true))
        {
            return false;
        }

        if (value is Delegate handler)
        {
            foreach (var single in Delegate.EnumerateInvocationList(handler))
            {
                if (single.Method.DeclaringType?.Assembly is not { } code || AssemblyLoadContext.GetLoadContext(code)!.IsCollectible
                    || (single.Target is { } target && CanHold(target, seen)))
                {
                    return true;
                }
            }

            return false;
        }

        var fields = value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return !Runtime.Contains(value.GetType().Assembly) && !IsCompilerCache(value.GetType())
            || fields.Any(f => !f.IsInitOnly || (f.GetValue(value) is { } inner && CanHold(inner, seen)));
    }

    /// <summary>Types whose values can never reach an object of a module: plain values, text, arrays and collections of those, sealed classes made of them.</summary>
    private static bool IsInert(Type type) => IsInert(type, [], exact: false);

    // With exact, the type is a value's own, so no subclass can stand in for it.
    private static bool IsInert(Type type, HashSet<Type> seen, bool exact)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(Lock) || !seen.Add(type))
        {
            return true;
        }

        if (type.IsArray)
        {
            return IsInert(type.GetElementType()!, seen, exact: false);
        }

        if (type.IsGenericParameter || type.IsInterface || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type))
        {
            return false;
        }

        if (IsContainer(type))
        {
            return type.GenericTypeArguments.All(argument => IsInert(argument, seen, exact: false));
        }

        if (!type.IsValueType && !type.IsSealed && !exact)
        {
            return false;
        }

        // Private fields of base classes are not listed with the type's own: walk the chain.
        for (var level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            if (!level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).All(f => IsInert(f.FieldType, seen, exact: false)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The class library's collections and flow slots: they hold what their type arguments can.</summary>
    private static bool IsContainer(Type type) =>
        type.IsConstructedGenericType && type.Namespace is { } space
        && (space.StartsWith("System.Collections", StringComparison.Ordinal) || type.GetGenericTypeDefinition() == typeof(AsyncLocal<>));

    /// <summary>Whether the field's holder added its release; a generic holder is asked in its form over objects.</summary>
    private static bool IsReleased(Type holder)
    {
        if (holder.IsGenericTypeDefinition)
        {
            try
            {
                holder = holder.MakeGenericType([.. holder.GetGenericArguments().Select(_ => typeof(object))]);
            }
            catch (ArgumentException)
            {
                return false;
            }
        }

        RuntimeHelpers.RunClassConstructor(holder.TypeHandle);
        return ModuleReleases.IsSharedHolder(holder);
    }
}
