namespace Engine.UI;

/// <summary>Calls one handler interface's method with the event data: how an event type is executed on a component.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData)
    where T : IEventSystemHandler;
