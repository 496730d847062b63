namespace Engine.Storage;

/// <summary>What kind of value a preference entry holds.</summary>
public enum PreferenceKind
{
    String,
    Int,
    Float,
}
