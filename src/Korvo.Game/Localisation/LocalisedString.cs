using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

// In the root game namespace: a namespace named like the folder's main type would hide it from callers.
namespace Korvo.Game;

/// <summary>Translates the world text label on its object once, at start: the label's text is the key.</summary>
public sealed class LocalisedString : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<TextLabel>() is { } label)
        {
            Localisation.SetStringTo3DText(label);
        }
    }
}
