namespace Korvo.Engine.Audio;

/// <summary>The volume groups a player sets apart: everything is an effect unless it is music.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
