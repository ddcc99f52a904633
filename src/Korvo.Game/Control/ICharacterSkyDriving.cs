namespace Korvo.Game.Control;

/// <summary>A character's parachute role, as far as the controller needs it (the airplane work gives it).</summary>
public interface ICharacterSkyDriving
{
    void ReleaseParachute();
}
