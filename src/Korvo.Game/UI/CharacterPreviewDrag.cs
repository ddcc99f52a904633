using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>Dragging across the character preview turns the previewed character.</summary>
public class CharacterPreviewDrag : Behaviour, IDragHandler
{
    /// <summary>Degrees per pixel dragged.</summary>
    public const float DegreesPerPixel = 0.5f;

    public CharacterCreatorCanvas? creator;

    public void OnDrag(PointerEventData eventData) => creator?.Turn(eventData.delta.X * DegreesPerPixel);
}
