using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Control;

/// <summary>A character's vehicle role, as far as the controller and the body need it (the vehicle work gives it).</summary>
public interface ICharacterDriver
{
    /// <summary>The seat the character drives from; null when it is not driving.</summary>
    Component? DrivingSeat { get; }

    /// <summary>The seat is the driver's: a passenger has nothing to drive.</summary>
    bool IsDriving { get; }

    /// <summary>Driving input: steering and throttle, and the jump button (brake).</summary>
    void CmdDrive(Vector2 axis, bool jump);

    /// <summary>Asks to leave the vehicle.</summary>
    void CmdOutVehicle();

    /// <summary>Leaves any vehicle at once (death and revival).</summary>
    void NoVehicle();
}
