using Engine.Core;
using Engine.Rendering;
using Engine.UI;

// Walking and switching scene objects: children in sibling order, whole subtrees, the active scene's
// roots, and the sorting layers that lift one piece of interface above its parents.
public static partial class UtilsExtend
{
    /// <summary>
    /// Visits the subtree below <paramref name="father"/> depth first, each child after its own
    /// descendants. A false answer stops the siblings still to come at that level only; the levels
    /// above carry on.
    /// </summary>
    public static void FindAllChild(Transform father, Func<Transform, bool> action)
    {
        for (var i = 0; i < father.ChildCount; i++)
        {
            var child = father.GetChild(i);
            if (child.ChildCount > 0)
            {
                FindAllChild(child, action);
            }

            if (!action(child))
            {
                return;
            }
        }
    }

    public static void FindAllChild(SceneObject father, Func<Transform, bool> action) => FindAllChild(father.Transform, action);

    /// <summary>Calls <paramref name="func"/> on each direct child until it answers false.</summary>
    public static void AllChild(Transform parent, Func<Transform, bool>? func)
    {
        if (func is null)
        {
            return;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (!func(parent.GetChild(i)))
            {
                return;
            }
        }
    }

    public static void AllChild(Transform parent, Action<Transform> action) =>
        AllChild(parent, child =>
        {
            action(child);
            return true;
        });

    /// <summary>
    /// Destroys (at the end of the frame) or deactivates every child; returns the child count
    /// afterwards, which still counts children whose destruction is pending.
    /// </summary>
    public static int CloseAllChild(Transform partent, bool destory)
    {
        AllChild(partent, child =>
        {
            if (destory)
            {
                EngineObject.Destroy(child.SceneObject);
            }
            else
            {
                child.SceneObject.SetActive(false);
            }
        });
        return partent.ChildCount;
    }

    public static SceneObject? GetRootObjInScene(string name) =>
        Array.Find(SceneManager.GetActiveScene().GetRootObjects(), root => root.Name == name);

    /// <summary>
    /// Runs <see cref="FindAllChild(Transform, Func{Transform, bool})"/> with <paramref name="call"/> over
    /// each root of the active scene in turn, going on to the next root only while the last answer
    /// given under this one was true (a root without descendants gives no answer and ends the scan).
    /// </summary>
    public static void GetAllChildInScene(Func<Transform, bool> call)
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootObjects())
        {
            var lastAnswer = false;
            FindAllChild(root.Transform, node => lastAnswer = call(node));
            if (!lastAnswer)
            {
                return;
            }
        }
    }

    public static void TryActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    /// <summary>Draws the node by its own sorting order, above its parent interface, and lets it take pointer events there.</summary>
    public static void OverLayer(Transform node, int order)
    {
        var canvas = node.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        node.SceneObject.AddComponent<GraphicRaycaster>();
    }

    /// <summary>Undoes <see cref="OverLayer"/>: the node's raycaster and canvas go at the end of the frame.</summary>
    public static void DisableLayer(Transform node)
    {
        EngineObject.Destroy(node.SceneObject.GetComponent<GraphicRaycaster>());
        EngineObject.Destroy(node.SceneObject.GetComponent<Canvas>());
    }

    /// <summary>The node's layout rectangle; null for a plain node.</summary>
    public static RectTransform? RectTransform(Component node) => node.Transform as RectTransform;

    /// <summary>
    /// Copies of the atlas's sprites (all of them, or only those named <paramref name="name"/>) in an
    /// array as long as the atlas; slots past the copies stay empty.
    /// </summary>
    public static Sprite?[] AllSprite(SpriteAtlas atlas, string? name)
    {
        var sprites = new Sprite?[atlas.SpriteCount];
        if (string.IsNullOrEmpty(name))
        {
            atlas.GetSprites(sprites);
        }
        else
        {
            atlas.GetSprites(sprites, name);
        }

        return sprites;
    }
}
