namespace Engine.UI;

/// <summary>Marks a component as receiving interface events; each event type has its own handler interface.</summary>
public interface IEventSystemHandler
{
}
