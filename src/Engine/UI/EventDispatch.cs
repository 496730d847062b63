using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Executes interface events on objects. An object handles an event type when it has an enabled,
/// active component implementing that type's handler interface; every such component is called.
/// </summary>
public static class EventDispatch
{
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = (h, e) => h.OnPointerEnter(Pointer(e));
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = (h, e) => h.OnPointerExit(Pointer(e));
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = (h, e) => h.OnPointerDown(Pointer(e));
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = (h, e) => h.OnPointerUp(Pointer(e));
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = (h, e) => h.OnPointerClick(Pointer(e));
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = (h, e) => h.OnInitializePotentialDrag(Pointer(e));
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = (h, e) => h.OnBeginDrag(Pointer(e));
    public static readonly EventFunction<IDragHandler> DragHandler = (h, e) => h.OnDrag(Pointer(e));
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = (h, e) => h.OnEndDrag(Pointer(e));
    public static readonly EventFunction<IDropHandler> DropHandler = (h, e) => h.OnDrop(Pointer(e));
    public static readonly EventFunction<IScrollHandler> ScrollHandler = (h, e) => h.OnScroll(Pointer(e));

    /// <summary>Runs the event on <paramref name="target"/>'s handlers; true when it had any. A handler that throws is logged.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function)
        where T : IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target))
        {
            return false;
        }

        var handlers = Handlers<T>(target!);
        foreach (var handler in handlers)
        {
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                Logger.Error(e);
            }
        }

        return handlers.Count > 0;
    }

    /// <summary>Runs the event on the first object from <paramref name="root"/> upwards that handles it; returns that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function)
        where T : IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that handles events of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : IEventSystemHandler
    {
        if (!EngineObject.IsAlive(root))
        {
            return null;
        }

        for (var t = root!.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(SceneObject obj)
        where T : IEventSystemHandler
    {
        foreach (var component in obj.Components)
        {
            if (component is T && component is Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private static List<T> Handlers<T>(SceneObject obj)
        where T : IEventSystemHandler
    {
        var handlers = new List<T>();
        foreach (var component in obj.Components)
        {
            if (component is T handler && component is Behaviour { IsActiveAndEnabled: true })
            {
                handlers.Add(handler);
            }
        }

        return handlers;
    }

    private static PointerEventData Pointer(BaseEventData eventData) =>
        eventData as PointerEventData ?? throw new ArgumentException("a pointer event needs pointer event data", nameof(eventData));
}
