/*
 * Turns pointer events into text a test can compare: each handler passes its event's name to Note,
 * which appends one line to Journal, so the list keeps the order in which the handlers were
 * called.
 */
using Engine.Core;
using Engine.UI;

namespace Testing.Scenes;

/// <summary>Handles every pointer event by noting "object:Event" in a journal; on the main thread, as every component.</summary>
public sealed class PointerRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Replaceable, so that recorders can share one list and their events interleave in call order;
    /// UIScene.Record puts the scene's journal here.
    /// </summary>
    public List<string> Journal = new();

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter");

    public void OnPointerExit(PointerEventData eventData) => Note("Exit");

    public void OnPointerDown(PointerEventData eventData) => Note("Down");

    public void OnPointerUp(PointerEventData eventData) => Note("Up");

    public void OnPointerClick(PointerEventData eventData) => Note("Click");

    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag");

    public void OnDrag(PointerEventData eventData) => Note("Drag");

    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag");

    public void OnDrop(PointerEventData eventData) => Note("Drop");

    public void OnScroll(PointerEventData eventData) => Note("Scroll");

    /// <summary>
    /// Reads Journal at each event, so a list set later gets only the events after it; on an object
    /// named "A" a click adds "A:Click".
    /// </summary>
    private void Note(string what) => Journal.Add(Name + ":" + what);
}
