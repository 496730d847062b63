namespace Engine.Core;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects marked to survive are kept) and makes the new one active.</summary>
    Single,

    /// <summary>Adds the scene beside those loaded; the active scene stays.</summary>
    Additive,
}
