namespace Korvo.Game.Characters;

/// <summary>What a surface is made of, as far as footsteps and bullet impacts care.</summary>
public enum SurfaceKind
{
    /// <summary>Open ground: grass and soil (dust where a shot lands).</summary>
    Grass,

    Wood,
    Stone,
    Metal,
}
