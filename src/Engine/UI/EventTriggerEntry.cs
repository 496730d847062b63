namespace Engine.UI;

/// <summary>One entry of an event trigger: an event type and the listeners it calls.</summary>
public sealed class EventTriggerEntry(EventTriggerType eventId)
{
    public EventTriggerType EventId { get; set; } = eventId;

    public UIEvent<BaseEventData> Callback { get; } = new();
}
