namespace Engine.UI;

/// <summary>What every interface event carries: the event system it came from.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem EventSystem { get; } = eventSystem;
}
