namespace Engine.Core;

/// <summary>
/// A part attached to a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/>
/// (never with constructor arguments) and end with their object.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    // The object's transform, kept here so reaching it from a behaviour's update or the drawing
    // passes reads one field instead of going through the object; the object sets it again when a
    // layout rectangle replaces its transform.
    private Transform? transform;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => transform ?? SceneObject.Transform;

    public override string Name
    {
        get => sceneObject?.Name ?? string.Empty;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    internal override EngineContext OwnerContext => SceneObject.Context;

    internal void Attach(SceneObject owner, Transform transform)
    {
        sceneObject = owner;
        this.transform = transform;
    }

    /// <summary>Starts loading this component's object and transform, which a walk over components is about to read.</summary>
    internal void FetchOwnParts()
    {
        if (transform is not null)
        {
            MemoryAhead.Fetch(transform);
        }

        if (sceneObject is not null)
        {
            MemoryAhead.Fetch(sceneObject);
        }
    }

    /// <summary>Follows the object to the transform that replaced its old one.</summary>
    internal void FollowTransform(Transform replacement) => transform = replacement;

    /// <summary>Called by the engine right after the component joined its object (engine components register here).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called by the engine as the component ends (engine components unregister here).</summary>
    internal virtual void OnDetached()
    {
    }

    /// <summary>Copies this component's state onto a fresh copy during instantiation.</summary>
    internal virtual void CopyStateTo(Component copy, CloneMap map) => FieldCopier.Copy(this, copy, map);

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        if (this is Behaviour behaviour)
        {
            behaviour.RefreshLive();
        }

        DestroyOwn();
        SceneObject.DetachComponent(this);
    }

    /// <summary>Ends this component as part of its object's destruction.</summary>
    internal void DestroyOwn()
    {
        IsDestroyed = true;
        if (this is Behaviour behaviour)
        {
            behaviour.RunDestroyMoment();
        }

        OnDetached();
    }
}
