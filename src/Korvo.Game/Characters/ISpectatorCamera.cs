using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>The scene's spectator camera, as far as a death needs it (the player-manager work gives it).</summary>
public interface ISpectatorCamera
{
    void LookAfterDead(GameObject deadBody);
}
