/*
 * Drops the car template onto flat ground, steps the physics until it should have settled, and
 * checks its resting pose and the height of its seats.
 */
using System.Numerics;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Tests.Templates;

public class VehicleTemplateTests
{
    [Fact]
    public void TheCarRestsOnItsDrawnWheelsWithItsSeatsAboveTheChassis()
    {
        using var world = new World("car", new ManualClock());
        Car car;
        using (world.Enter())
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            // The box is 1 thick and centred at -0.5, so its top is at Y 0 and the car falls 0.3
            // onto it.
            ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
            car = EngineObject.Instantiate(VehicleTemplates.Car, new Vector3(0f, 0.3f, 0f), Quaternion.Identity).GetComponent<Car>()!;
        }

        // 180 steps of 1/60 s give the car three seconds to settle.
        for (int i = 0; i < 180; i++)
        {
            world.Step(1f / 60f);
        }

        // The model stands on its origin: at rest the body sits there, upright and still.
        Assert.InRange(car.transform.position.Y, -0.05f, 0.05f);
        // A dot product of 0.999 allows a tilt of about 2.6 degrees.
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.999f);
        Assert.True(car.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
        // Half the height above the centre: a centre at 0.5 and a height of 0.4 would put the top
        // at 0.7.
        float chassisTop = CarTemplate.ChassisCentre.Y + CarTemplate.ChassisSize.Y * 0.5f;
        Assert.Equal(4, car.Seats.Length);
        Assert.True(car.Seats[0]!.IsDriver);
        foreach (Seat? seat in car.Seats)
        {
            Assert.True(seat!.transform.localPosition.Y >= chassisTop, $"{seat.SeatID} is inside the chassis");
        }
    }
}
