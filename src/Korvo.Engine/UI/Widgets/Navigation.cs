namespace Korvo.Engine.UI;

/// <summary>How arrow keys and the d-pad move the selection away from a selectable.</summary>
public readonly record struct Navigation(
    NavigationMode mode = NavigationMode.Automatic,
    Selectable? selectOnUp = null,
    Selectable? selectOnDown = null,
    Selectable? selectOnLeft = null,
    Selectable? selectOnRight = null)
{
    public static Navigation defaultNavigation => new(NavigationMode.Automatic);
}
