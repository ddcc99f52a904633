namespace Korvo.Engine.UI;

/// <summary>A pressable widget: a left click or Enter (gamepad confirm) while selected calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            Press();
        }
    }

    public void OnSubmit(BaseEventData eventData)
    {
        Press();
        eventData.Use();
    }

    /// <summary>Clicks the button from code (does nothing while it is not interactable).</summary>
    public void Press()
    {
        if (IsActive() && IsInteractable())
        {
            onClick.Invoke(ReportListenerError);
        }
    }
}
