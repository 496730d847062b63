/*
 * Gives fields and properties one way to be set by reflection. Each constructor fills just one of
 * the two references, and Set relies on that to choose its path.
 */
using System.Reflection;

namespace Engine.Content;

/// <summary>A field or settable property a prefab may preset.</summary>
internal sealed class PresetMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public PresetMember(FieldInfo field)
    {
        this.field = field;
        Type = field.FieldType;
    }

    public PresetMember(PropertyInfo property)
    {
        this.property = property;
        Type = property.PropertyType;
    }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        try
        {
            if (field is not null)
            {
                field.SetValue(target, value);
            }
            else
            {
                property!.SetValue(target, value);
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // A throwing property setter arrives wrapped by reflection; unwrapping it shows the
            // setter's own message, to which PrefabBuilder can then add the place.
            throw new PrefabFormatException(e.InnerException.Message, e.InnerException);
        }
    }
}
