namespace Engine.Core;

/// <summary>
/// Something derived from a transform's place in the world (a renderer's culled corners, an interface
/// graphic's drawn quads) that keeps its result until told otherwise. A watcher hears once whenever the
/// world matrix it last read goes out of date, so whoever keeps such results can leave everything
/// that did not hear alone.
/// </summary>
internal interface IWorldWatcher
{
    /// <summary>The watched transform, or one above it, moved, turned, scaled or changed parent; or its object's layer changed.</summary>
    void WorldChanged();
}
