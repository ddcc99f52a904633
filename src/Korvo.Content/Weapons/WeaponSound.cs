namespace Korvo.Content.Weapons;

/// <summary>Which shot a weapon makes.</summary>
public enum WeaponSound
{
    Melee,
    Pistol,
    Rifle,
    Shotgun,
    Sniper,
}
