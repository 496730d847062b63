using Engine.Core;

namespace Engine.UI;

/// <summary>What every interface event carries: the event system it came from.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem EventSystem { get; } = eventSystem;

    public SceneObject? SelectedObject => EventSystem.CurrentSelectedObject;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
