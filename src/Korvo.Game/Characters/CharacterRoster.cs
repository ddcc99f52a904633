using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>
/// The world's enabled characters in the order they were enabled, kept as they come and go, so that per-frame
/// code asks a short list instead of searching every object of the island.
/// </summary>
public sealed class CharacterRoster
{
    private readonly List<CharacterSystem> _characters = new();

    public IReadOnlyList<CharacterSystem> Characters => _characters;

    public static CharacterRoster Of(World world) => world.Services.GetOrCreate(static () => new CharacterRoster());

    internal void Add(CharacterSystem character)
    {
        if (!_characters.Contains(character))
        {
            _characters.Add(character);
        }
    }

    internal void Remove(CharacterSystem character) => _characters.Remove(character);
}
