using Korvo.Engine.Core;
using Korvo.Engine.UI;

// In the root game namespace: a namespace named like the folder's main type would hide it from callers.
namespace Korvo.Game;

/// <summary>Translates the interface label on its object once, at start: the label's text is the key.</summary>
public sealed class LocalisedUIText : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } label)
        {
            Localisation.SetStringToUIText(label);
        }
    }
}
