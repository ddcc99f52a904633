using Korvo.Game.Control;

namespace Korvo.Game.Vehicles;

/// <summary>A character's camera view, as far as seats and the parachute change it (the view component gives it).</summary>
public interface IPlayerView
{
    PlayerViewType View { get; set; }

    /// <summary>Distance of the free camera from the character.</summary>
    float OrbitDistance { get; set; }
}
