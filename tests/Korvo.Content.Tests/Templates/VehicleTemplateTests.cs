using System;
using System.Numerics;
using Korvo.Content.Characters;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Tests.Templates;

public class VehicleTemplateTests
{
    [Fact]
    public void TheCarRestsOnItsDrawnWheelsSeatsItsPassengersInTheCabinAndLetsThemOutBesideIt()
    {
        using var world = new World("car", new ManualClock());
        Car car;
        using (world.Enter())
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
            car = EngineObject.Instantiate(VehicleTemplates.Car, new Vector3(0f, 0.3f, 0f), Quaternion.Identity).GetComponent<Car>()!;
        }

        for (int i = 0; i < 180; i++)
        {
            world.Step(1f / 60f);
        }

        // The model stands on its origin: at rest the body sits there, upright and still.
        Assert.InRange(car.transform.position.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.999f);
        Assert.True(car.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
        Assert.Equal(4, car.Seats.Length);
        Assert.True(car.Seats[0]!.IsDriver);
        foreach (Seat? seat in car.Seats)
        {
            // A seated person's eyes are in the cabin: over the doors, under the roof.
            float eye = seat!.transform.localPosition.Y + PlayerTemplates.StandEye;
            Assert.InRange(eye, 1.1f, 1.6f);

            // Getting out puts it on the ground beside the car, clear of the chassis.
            Vector3 exit = seat.ExitPoint!.localPosition;
            Assert.True(MathF.Abs(exit.X) > CarTemplate.ChassisSize.X * 0.5f + 0.4f, $"{seat.SeatID} lets out into the car");
            Assert.InRange(exit.Y, 0f, 0.3f);
        }
    }
}
