namespace Engine.Platform.Java;

/// <summary>What a recorded Java call did.</summary>
public enum JavaCallKind
{
    /// <summary>A constructor: an object was created by class name.</summary>
    Construct,

    /// <summary>A static method of a class.</summary>
    Static,

    /// <summary>A static field of a class was read.</summary>
    StaticField,

    /// <summary>A method of an object.</summary>
    Instance,
}
