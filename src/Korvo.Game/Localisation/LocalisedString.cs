using Korvo.Engine.Rendering;

// In the root game namespace: a namespace named like the folder's main type would hide it from callers.
namespace Korvo.Game;

/// <summary>Translates the world text label on its object from its key, and again at every language switch.</summary>
public sealed class LocalisedString : LocalisedLabel
{
    protected override string? LabelText
    {
        get => GetComponent<TextLabel>()?.text;
        set
        {
            if (GetComponent<TextLabel>() is { } label)
            {
                label.text = value ?? string.Empty;
            }
        }
    }
}
