/*
 * Ties a component list, a scene and a place in the transform tree together and keeps the derived
 * ActiveInHierarchy flag in step with them. Parent and child links live in Transform, so walks
 * over the tree go through Transform.Children and back by SceneObject. Changes to the own flag or
 * the scene end in RefreshActivation, which carries the result down and lets each Behaviour
 * refresh its live state. DestroyNow takes a whole subtree through separate passes. The loops that
 * refresh, message or destroy components go over array copies, because component code may change
 * the list meanwhile.
 */
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an own active flag, a transform and components.
/// Objects made with the public constructor go into the active scene of the current engine; templates
/// (prefab assets) live outside every scene and run no moments.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    /// <summary>
    /// Index 0 holds the transform, put there by AttachTransform; the others follow in the order
    /// they were added, which is also the order lookups and messages go through.
    /// </summary>
    private readonly List<Component> components = new();
    private readonly EngineContext context;
    private string name;
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "New Object")
        : this(name, EngineContext.Current, template: false)
    {
    }

    public SceneObject(string name, params Type[] componentTypes)
        : this(name)
    {
        // The object is already in its scene and active here, so each component is attached and
        // refreshed before the next one is made.
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    private SceneObject(string name, EngineContext context, bool template)
    {
        this.name = name ?? string.Empty;
        this.context = context;
        Transform = AttachTransform(new Transform());
        if (!template)
        {
            Scene = context.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
            // Set directly rather than through RefreshActivation: a new object is a root with its
            // own flag on, and has no Behaviour or child to tell yet. A template skips this and
            // stays false.
            ActiveInHierarchy = true;
        }
    }

    /// <summary>Creates an object outside every scene (a prefab asset); its components run no moments.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, EngineContext.Current, template: true);

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = UntaggedTag;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;

                // Cameras pick what they see by layer.
                Transform.NotifyWatchers();
            }
        }
    }

    public Transform Transform { get; private set; }

    /// <summary>The scene holding the object; null for a template.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>
    /// Also true for a destroyed object, since DestroyNow ends by clearing Scene.
    /// </summary>
    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => components;

    internal override EngineContext OwnerContext => context;

    internal EngineContext Context => context;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        // Under an inactive parent the result stays false and only the own flag is kept; it takes
        // effect when the parent turns active and its refresh reaches this object.
        RefreshActivation();
    }

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        }

        // With nonPublic a private or internal parameterless constructor will do; a type with no
        // parameterless constructor throws here, before this object has changed.
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"cannot create '{type.FullName}'"));
        // An object has one transform, so adding another swaps it instead of listing a second.
        if (component is Transform transform)
        {
            ReplaceTransform(transform);
            return transform;
        }

        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            // T may be an interface; the first match in list order wins, and a destroyed component
            // still in the list is passed over.
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        CollectComponents(result);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Nothing in a template is active in the hierarchy, so without the IsTemplate test its own
        // components would be found only with includeInactive.
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        foreach (var child in Transform.Children)
        {
            var child0 = child.SceneObject;
            // A child switched off by its own flag ends the search of its whole branch, in
            // templates too.
            if (!includeInactive && !child0.ActiveSelf)
            {
                continue;
            }

            var found = child0.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object and ignores active flags; the nearest match upwards wins.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Calls the method of that name (public or not, taking no argument or one) on every component of this object.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        foreach (var component in components.ToArray())
        {
            // A method called earlier in this loop may have destroyed it, and the array copy still
            // holds it.
            if (component.IsDestroyed)
            {
                continue;
            }

            var method = MessageMethods.Find(component.GetType(), methodName, argument);
            if (method is null)
            {
                continue;
            }

            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Invoke wraps what the method threw; logging the inner exception and going on
                // lets the remaining components still get the message.
                Logger.Error(e.InnerException);
            }
        }
    }

    /// <summary>The first active object with this name in the loaded scenes, searched root by root, depth first.</summary>
    public static SceneObject? Find(string name) =>
        EngineContext.Current.Scenes.FindFirst(o => o.ActiveInHierarchy && o.Name == name);

    /// <summary>
    /// RefreshLive comes last because it can run the enable moment, and by then the component must
    /// know its object and be found by GetComponent.
    /// </summary>
    internal void AttachComponent(Component component)
    {
        component.Attach(this, Transform);
        components.Add(component);
        component.OnAttached();
        if (component is Behaviour behaviour)
        {
            behaviour.RefreshLive();
        }
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    /// <summary>Puts the object (a root) into another scene, its subtree with it.</summary>
    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent is not null)
        {
            throw new InvalidOperationException("only root objects move between scenes");
        }

        Scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
        // A template gains its first scene here, so its subtree can turn active; between two
        // scenes the flag does not change and the refresh returns at once.
        RefreshActivation();
    }

    internal void MoveToPersistentScene() => MoveToScene(context.Scenes.PersistentScene);

    /// <summary>
    /// Changes only the Scene references; root lists and activation are left to the caller, as in
    /// MoveToScene.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs enable/disable moments that follow.</summary>
    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        var now = activeSelf && Scene is not null && !IsDestroyed && (parent is null || parent.SceneObject.ActiveInHierarchy);
        // An unchanged result ends the walk. When a parent is switched off, a child whose own flag
        // was already off stays false, so its branch is not visited again.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the children are visited, since each child reads its parent's flag: a root
        // switched off becomes false, then a child with its own flag on computes false and
        // follows.
        ActiveInHierarchy = now;
        foreach (var component in components.ToArray())
        {
            if (component is Behaviour behaviour)
            {
                behaviour.RefreshLive();
            }
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.RefreshActivation();
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Disable the whole subtree first, then run destroy moments, as a scene unload does.
        var subtree = new List<SceneObject>();
        CollectSubtree(subtree);
        // The whole subtree is marked before any component code runs, so during the disable pass
        // AddComponent on any of these objects throws and a nested DestroyNow returns at once.
        foreach (var obj in subtree)
        {
            obj.IsDestroyed = true;
        }

        foreach (var obj in subtree)
        {
            obj.ActiveInHierarchy = false;
            foreach (var component in obj.components.ToArray())
            {
                if (component is Behaviour behaviour)
                {
                    behaviour.RefreshLive();
                }
            }
        }

        foreach (var obj in subtree)
        {
            foreach (var component in obj.components.ToArray())
            {
                component.DestroyOwn();
            }
        }

        // Unlinking waits for the destroy pass to end. RemoveRoot is reached through Scene, so the
        // Scene references are cleared only after it.
        if (Transform.Parent is { } parent)
        {
            parent.RemoveChild(Transform);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        foreach (var obj in subtree)
        {
            obj.Scene = null;
        }
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"the object '{name}' has been destroyed");
        }
    }

    /// <summary>
    /// Lists each parent before its children: for A with children B and D, and C under B, the order
    /// is A, B, C, D. DestroyNow's passes run in this order.
    /// </summary>
    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectSubtree(into);
        }
    }

    private void CollectComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        // Inactivity passes down, so the whole branch can be skipped. In a template every object
        // is collected, even one whose own flag is off.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        CollectComponents(into);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(into, includeInactive);
        }
    }

    private Transform AttachTransform(Transform transform)
    {
        // Attach takes the object and the transform to use; a transform is its own.
        transform.Attach(this, transform);
        components.Insert(0, transform);
        return transform;
    }

    /// <summary>
    /// The old transform hands over its state before it is marked destroyed, which tells anyone
    /// still holding it that it is gone. Every listed component is then pointed at the replacement,
    /// and OnAttached runs only once they all follow it.
    /// </summary>
    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        components.Remove(old);
        replacement.TakeOverFrom(old);
        old.IsDestroyed = true;
        Transform = AttachTransform(replacement);
        foreach (var component in components)
        {
            component.FollowTransform(replacement);
        }

        replacement.OnAttached();
    }
}
