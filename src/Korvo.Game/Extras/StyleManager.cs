using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.Extras;

/// <summary>The interface skins a scene offers, by index.</summary>
public sealed class StyleManager : Behaviour
{
    public GUISkin?[] Skins = [];

    /// <summary>The skin at <paramref name="index"/> (a negative index counts as 0), or nothing past the end.</summary>
    public GUISkin? GetSkin(int index)
    {
        if (index < 0)
        {
            index = 0;
        }

        return index < Skins.Length ? Skins[index] : null;
    }
}
