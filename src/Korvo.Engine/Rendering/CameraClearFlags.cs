namespace Korvo.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of the world's render settings.</summary>
    Sky,

    /// <summary>The camera's background colour.</summary>
    SolidColor,

    /// <summary>Keeps the colour drawn by earlier cameras, clears depth (overlays such as a held weapon).</summary>
    Depth,

    /// <summary>Clears nothing.</summary>
    Nothing,
}
