namespace Korvo.Content.Weapons;

/// <summary>How a first-person view moves: what the trigger does and how long firing and reloading take.</summary>
public enum ViewMotion
{
    /// <summary>A gun: a recoil kick per shot; a reload drops and returns the magazine.</summary>
    Gun,

    /// <summary>A pump gun: a kick, then the pump racked; reloading loads one shell per step.</summary>
    Pump,

    /// <summary>A melee swing that strikes part way through.</summary>
    Swing,

    /// <summary>A wind-up and throw that lets go part way through.</summary>
    Throw,

    /// <summary>Raised to the face and used part way through.</summary>
    Use,
}
