using System;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Vehicles;

/// <summary>
/// The driveable vehicle. The driver's input reaches it on the server and is handed to its <see cref="CarControl"/>
/// every frame; the engine runs exactly while someone sits in the car.
/// </summary>
public class Car : Vehicle
{
    [NonSerialized]
    public CarControl? car;

    /// <summary>Last driving input: x steers, y is the throttle.</summary>
    public Vector2 inputTemp;

    public bool brakeTemp;

    protected override void Start()
    {
        base.Start();
        car = GetComponent<CarControl>();
        Audiosource = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (IsServerSide && incontrol && car.Exists())
        {
            car.inputAxis = inputTemp;
            car.inputBrake = brakeTemp;
        }

        // Every peer knows who sits in the car, so every peer hears the engine run while someone does.
        if (car.Exists())
        {
            car.IsEngineStarted = hasDriver;
        }

        UpdateFunction();

        // The last input is held until the driver sends another; once the driver's seat is empty it must not
        // keep driving the car for whoever still sits in it.
        UpdateDriver();
    }

    public override void Drive(Vector2 input, bool brake) => driving(new Vector3(input.X, input.Y, 0f), brake);

    public void driving(Vector3 input, bool brake)
    {
        inputTemp = new Vector2(input.X, input.Y);
        brakeTemp = brake;
        incontrol = input.X != 0f || input.Y != 0f || brake;
    }
}
