/*
 * Turns UI callbacks into lines of text so that a test can compare the exact order of events.
 * Handlers append synchronously, so recorders given the same Journal list produce one timeline
 * across several objects.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

/// <summary>Writes every pointer and drag event it gets into a shared journal as "name.Event".</summary>
internal sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Starts as a private list; tests replace it with a common one before sending input, otherwise
    /// the order between objects is lost.
    /// </summary>
    public List<string> Journal = new();

    /// <summary>
    /// Stays null until a drop arrives, then holds the dragged object, not the receiver.
    /// </summary>
    public GameObject? LastDropped;

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{name}.Enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{name}.Exit");

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{name}.Down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{name}.Up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{name}.Click");

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{name}.BeginDrag");

    public void OnDrag(PointerEventData eventData) => Journal.Add($"{name}.Drag");

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{name}.EndDrag");

    public void OnDrop(PointerEventData eventData)
    {
        Journal.Add($"{name}.Drop");
        LastDropped = eventData.pointerDrag;
    }

    /// <summary>
    /// Hides the inherited member so that journal entries carry the GameObject's name.
    /// </summary>
    private new string name => gameObject.name;
}
