namespace Engine.Core;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components. An engine object
/// can be destroyed; once destroyed, <see cref="IsDestroyed"/> is true and it must not be used.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame, or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when a destroy has been asked for and the end of the frame has not come yet.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True for a live reference: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object (a scene object with its subtree, or one component) at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        ThrowIfTransform(obj);
        obj.IsDestroyPending = true;
        obj.OwnerContext.Loop.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delay <= 0)
        {
            Destroy(obj);
            return;
        }

        ThrowIfTransform(obj);
        obj.OwnerContext.Loop.QueueDelayedDestroy(obj, delay);
    }

    /// <summary>Destroys the object now, running its disable and destroy moments before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        ThrowIfTransform(obj);
        obj.DestroyNow();
    }

    /// <summary>Deep copy of an object tree (or of a component's whole object), references inside the tree remapped.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"cannot instantiate the destroyed object '{original.Name}'", nameof(original));
        }

        return ObjectCloner.Clone(original, parent, worldPositionStays);
    }

    /// <summary>Keeps a root scene object (with its subtree) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var target = obj switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("only scene objects and components can survive scene loads", nameof(obj)),
        };
        target.Transform.Root.SceneObject.MoveToPersistentScene();
    }

    internal abstract EngineContext OwnerContext { get; }

    private static void ThrowIfTransform(EngineObject obj)
    {
        if (obj is Transform)
        {
            throw new ArgumentException("a transform cannot be destroyed on its own; destroy its object", nameof(obj));
        }
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
