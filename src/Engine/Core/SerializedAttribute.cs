namespace Engine.Core;

/// <summary>
/// Marks a non-public component field as part of the component's saved state: it is copied when the
/// object is instantiated and may be preset by prefabs, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
