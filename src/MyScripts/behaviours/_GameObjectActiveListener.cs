using Engine.Core;

/// <summary>Attaches an activation listener to any object: one per object, a later call replaces the callback.</summary>
public static class _GameObjectActiveListener
{
    public static void ListenActiveEvent(this SceneObject obj, Action<bool>? active)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var listener = obj.GetComponent<GameObjectActiveListener>() ?? obj.AddComponent<GameObjectActiveListener>();
        listener.ListenEnableDisableEvent(active);
    }

    public static void ListenActiveEvent(this Transform obj, Action<bool>? active)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SceneObject.ListenActiveEvent(active);
    }
}
