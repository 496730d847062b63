using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// The members of a type that prefabs preset: the saved fields (public ones and those marked
/// [Serialized], as instantiation copies them) and public settable properties (how transforms and layout
/// rectangles expose their pose). A name matches exactly, else ignoring case; fields come before properties.
/// </summary>
internal static class PresetMembers
{
    private static readonly ConcurrentDictionary<Type, (string Name, PresetMember Member)[]> byType = new();

    // Cached types root their module's load context; an unloading module's go.
    static PresetMembers() => ModuleReleases.AddSharedTypeCache(typeof(PresetMembers), owned => TypeKeys.Forget(byType, owned));

    public static PresetMember? Find(Type type, string name)
    {
        var members = byType.GetOrAdd(type, Collect);
        foreach (var (memberName, member) in members)
        {
            if (memberName == name)
            {
                return member;
            }
        }

        foreach (var (memberName, member) in members)
        {
            if (string.Equals(memberName, name, StringComparison.OrdinalIgnoreCase))
            {
                return member;
            }
        }

        return null;
    }

    private static (string, PresetMember)[] Collect(Type type)
    {
        var members = FieldCopier.SavedFields(type).Select(f => (f.Name, new PresetMember(f))).ToList();
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
            {
                members.Add((property.Name, new PresetMember(property)));
            }
        }

        return members.ToArray();
    }
}
