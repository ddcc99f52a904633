namespace Korvo.Content.UI;

/// <summary>How a menu button looks: the one main action of a panel, an ordinary one, or one that ends something.</summary>
public enum ButtonKind
{
    Normal,
    Primary,
    Danger,
}
