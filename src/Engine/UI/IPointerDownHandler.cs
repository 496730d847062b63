namespace Engine.UI;

/// <summary>Told when a press begins on this object (the first handling object from the hit upwards).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
