namespace Korvo.Game.UI.Options;

/// <summary>The two places an action can be bound: a keyboard or mouse key, and a gamepad button.</summary>
public enum BindingSlot
{
    Key,
    Pad,
}
