namespace Korvo.Game.Characters;

/// <summary>The crosshair's hit mark on the local player's held item (the interaction-ray work gives it).</summary>
public interface IHitMarker
{
    void Hit();
}
