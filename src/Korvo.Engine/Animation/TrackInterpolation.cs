namespace Korvo.Engine.Animation;

public enum TrackInterpolation
{
    /// <summary>Straight lines (and constant-speed turns) between keys.</summary>
    Linear,

    /// <summary>Curves through the keys (Catmull-Rom for positions and scales, eased turns for rotations).</summary>
    Smooth,

    /// <summary>Each key holds until the next one.</summary>
    Step,
}
