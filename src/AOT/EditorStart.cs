using Engine.Core;

/// <summary>A marker component for scenes opened in the editor; it has no fields and does nothing.</summary>
public sealed class EditorStart : Behaviour
{
}
