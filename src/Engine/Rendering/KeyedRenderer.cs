namespace Engine.Rendering;

/// <summary>A renderer going into a camera's drawing order, with the key and id it sorts by there.</summary>
internal readonly record struct KeyedRenderer(Renderer Renderer, ulong Key, int Id);
