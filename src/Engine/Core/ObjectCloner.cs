/*
 * Copies a whole object tree in three steps: CopyTree builds the copies as a template outside
 * every scene and records each source and copy in the map, component state is then copied through
 * that map, and the finished tree is finally put under the parent or into a scene. Cloning a
 * component copies its entire object with children, and the caller gets back that component's
 * counterpart.
 */
namespace Engine.Core;

/// <summary>Makes the deep copies behind <see cref="EngineObject.Instantiate{T}"/>.</summary>
internal static class ObjectCloner
{
    public const string CloneSuffix = "(Clone)";

    public static T Clone<T>(T original, Transform? parent, bool worldPositionStays)
        where T : EngineObject
    {
        var sourceRoot = original switch
        {
            SceneObject obj => obj,
            Component component => component.SceneObject,
            _ => throw new ArgumentException($"cannot instantiate a {original.GetType().Name}", nameof(original)),
        };

        var map = new CloneMap();
        var pairs = new List<(Component Source, Component Copy)>();
        var copyRoot = CopyTree(sourceRoot, null, map, pairs);
        copyRoot.Name = sourceRoot.Name + CloneSuffix;

        // Every copy exists before any state is copied, so references anywhere in the tree remap.
        foreach (var (source, copy) in pairs)
        {
            source.CopyStateTo(copy, map);
        }

        // Only now does the tree join a scene: its moments run with every field already in place.
        if (parent is not null)
        {
            copyRoot.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            copyRoot.MoveToScene(EngineContext.Current.Scenes.SceneForNewObjects);
        }

        return map.TryGet(original, out var result) ? (T)result : throw new InvalidOperationException("the copy lost its original");
    }

    private static SceneObject CopyTree(SceneObject source, Transform? copyParent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map.Add(source, copy);
        foreach (var component in source.Components)
        {
            // Destroyed components get neither a copy nor a map entry.
            if (component.IsDestroyed)
            {
                continue;
            }

            // A template is born with a plain Transform, so that one is reused. A derived
            // transform type goes through AddComponent, which swaps it in for the plain one.
            var copyComponent = component is Transform && component.GetType() == typeof(Transform)
                ? copy.Transform
                : copy.AddComponent(component.GetType());
            if (copyComponent is Behaviour behaviour && component is Behaviour sourceBehaviour)
            {
                behaviour.Enabled = sourceBehaviour.Enabled;
            }

            map.Add(component, copyComponent);
            pairs.Add((component, copyComponent));
        }

        // Linked before the recursion, so the tree grows from the top down and pairs lists a
        // parent's components ahead of its children's.
        copyParent?.AdoptClonedChild(copy.Transform);
        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, copy.Transform, map, pairs);
        }

        return copy;
    }
}
