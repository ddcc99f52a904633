namespace Korvo.Content.Art.Buildings;

public enum RoofKind
{
    /// <summary>Two slopes meeting at a ridge along the building's width, with gable ends.</summary>
    Gable,

    /// <summary>A flat roof with a low parapet, reached by a ladder.</summary>
    Flat,
}
