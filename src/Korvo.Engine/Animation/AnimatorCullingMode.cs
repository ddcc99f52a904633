namespace Korvo.Engine.Animation;

public enum AnimatorCullingMode
{
    /// <summary>Poses are written every frame wherever the animator is.</summary>
    AlwaysAnimate,

    /// <summary>
    /// Far from the camera the pose is written less often, and beyond the system's culling distance not at all and
    /// without the IK pass; states, parameters and events carry on, so game code sees no difference.
    /// </summary>
    CullUpdateTransforms,

    /// <summary>
    /// As <see cref="CullUpdateTransforms"/>, and in a world nothing draws (a dedicated server) never posed at all:
    /// for a body whose pose decides nothing there (its hit zones do not ride its bones).
    /// </summary>
    CullCompletely,
}
