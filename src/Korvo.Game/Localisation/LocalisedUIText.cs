using Korvo.Engine.UI;

// In the root game namespace: a namespace named like the folder's main type would hide it from callers.
namespace Korvo.Game;

/// <summary>Translates the interface label on its object from its key, and again at every language switch.</summary>
public sealed class LocalisedUIText : LocalisedLabel
{
    protected override string? LabelText
    {
        get => GetComponent<Text>()?.text;
        set
        {
            if (GetComponent<Text>() is { } label)
            {
                label.text = value ?? string.Empty;
            }
        }
    }
}
