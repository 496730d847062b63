using Engine.Core;
using Engine.UI;

namespace Testing.Scenes;

/// <summary>Notes every click on its object as "name:Click"; on the main thread, as every component.</summary>
public sealed class ClickRecorder : Behaviour, IPointerClickHandler
{
    public List<string> Journal = new();

    public void OnPointerClick(PointerEventData eventData) => Journal.Add(Name + ":Click");
}
