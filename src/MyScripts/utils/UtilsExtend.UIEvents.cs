using Engine.Core;
using Engine.UI;

// Pointer-event listeners on interface objects, one listener set per event type, and forwarding an
// event to whatever lies beneath the element that received it.
public static partial class UtilsExtend
{
    /// <summary>
    /// Listens to <paramref name="tp"/> events on the object with <paramref name="callBack"/> alone: an
    /// earlier entry for that type is replaced, so its listeners are dropped.
    /// </summary>
    public static void OnEvent(Transform obj, EventTriggerType tp, Action<BaseEventData> callBack) =>
        OnEvent(obj.SceneObject, tp, callBack);

    public static void OnEvent(SceneObject obj, EventTriggerType tp, Action<BaseEventData> callBack)
    {
        var trigger = obj.GetComponent<EventTrigger>() ?? obj.AddComponent<EventTrigger>();
        var entry = new EventTriggerEntry(tp);
        entry.Callback.AddListener(callBack);
        var existing = trigger.Triggers.FindIndex(e => e.EventId == tp);
        if (existing >= 0)
        {
            trigger.Triggers[existing] = entry;
        }
        else
        {
            trigger.Triggers.Add(entry);
        }
    }

    /// <summary>Stops listening to <paramref name="tp"/> (its first entry goes); a node without listeners is left as it is.</summary>
    public static Transform EventCancel(Transform obj, EventTriggerType tp)
    {
        var trigger = obj.SceneObject.GetComponent<EventTrigger>();
        if (trigger is not null)
        {
            var first = trigger.Triggers.FindIndex(e => e.EventId == tp);
            if (first >= 0)
            {
                trigger.Triggers.RemoveAt(first);
            }
        }

        return obj;
    }

    /// <summary>Drops every listener: with <paramref name="destroy"/> the trigger component goes at once, else its list is emptied.</summary>
    public static Transform EventCancel(Transform obj, bool destroy)
    {
        var trigger = obj.SceneObject.GetComponent<EventTrigger>();
        if (trigger is not null)
        {
            if (destroy)
            {
                EngineObject.DestroyImmediate(trigger);
            }
            else
            {
                trigger.Triggers.Clear();
            }
        }

        return obj;
    }

    /// <summary>
    /// Hands a pointer event on to the interface under it: the hit that received it and that hit's
    /// direct children are skipped, and the first other hit (topmost first) that handles the event,
    /// itself or through an ancestor, gets it. True when one did.
    /// </summary>
    public static bool PassEventTrough<T>(PointerEventData data, EventFunction<T> function)
        where T : IEventSystemHandler
    {
        var scratch = PassThroughScratch.Of();
        var root = data.PointerCurrentRaycast.SceneObject;
        data.EventSystem.RaycastAll(data, scratch.rayCastResults);
        GetEventChain(scratch, root);

        // By index: a handler that passes an event on itself refills these lists.
        for (var i = 0; i < scratch.rayCastResults.Count; i++)
        {
            var hit = scratch.rayCastResults[i].SceneObject;
            if (hit is null || hit == root || scratch.eventChain.ContainsKey(hit))
            {
                continue;
            }

            if (EventDispatch.ExecuteHierarchy(hit, data, function) is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static void GetEventChain(PassThroughScratch scratch, SceneObject? root)
    {
        scratch.eventChain.Clear();
        if (root is null)
        {
            return;
        }

        foreach (var child in root.Transform.Children)
        {
            scratch.eventChain[child.SceneObject] = true;
        }
    }

    // The hit list and skip set reused by every pass-through of one engine (each engine its own, so
    // engines on parallel threads do not share them).
    private sealed class PassThroughScratch
    {
        public readonly List<RaycastResult> rayCastResults = new();
        public readonly Dictionary<SceneObject, bool> eventChain = new();

        public static PassThroughScratch Of() => EngineContext.Current.Services.Get<PassThroughScratch>();
    }
}
