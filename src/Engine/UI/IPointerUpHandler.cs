namespace Engine.UI;

/// <summary>Told when the press this object took ends, or a drag of another object takes it over.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
