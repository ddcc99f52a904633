using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>A character of the world. Declared for the presets that name its template; its behaviour comes with the character system.</summary>
public class CharacterSystem : Behaviour
{
}
