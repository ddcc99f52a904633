using System;
using System.Numerics;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Tests.Vehicles;

public sealed class VehicleTests : IDisposable
{
    private readonly RidePeers peers = new();

    public void Dispose() => peers.Dispose();

    private static int Id(CharacterSystem character) => (int)character.netId.Value;

    private Car SpawnCar(Vector3 at)
    {
        Car car = RidePeers.Spawn<Car>(peers.Host, VehicleTemplates.Car, at, Quaternion.Identity);
        peers.Step(60);
        return car;
    }

    private static void AskForSeat(World device, Car car) =>
        RidePeers.In(device, () => RidePeers.Mine(device).GetComponent<CharacterDriver>()!.PickupCarCallback(RidePeers.CopyIn<Car>(device, car)));

    private static bool SeatedIn(World device, CharacterSystem anyCopy, Car car, int seat)
    {
        CharacterSystem character = RidePeers.CopyIn<CharacterSystem>(device, anyCopy);
        Car copy = RidePeers.CopyIn<Car>(device, car);
        return character.transform.parent == copy.Seats[seat]!.transform && !character.GetComponent<CharacterController>()!.enabled;
    }

    private static bool OnFoot(World device, CharacterSystem anyCopy)
    {
        CharacterSystem character = RidePeers.CopyIn<CharacterSystem>(device, anyCopy);
        return character.transform.parent == null && character.GetComponent<CharacterController>()!.enabled
            && character.GetComponent<CharacterDriver>()!.CurrentVehicle == null;
    }

    [Fact]
    public void DriverGetsInAndDrivesAPassengerJoinsLateThenBothGetOut()
    {
        peers.StartHost();
        World first = peers.AddClient();
        CharacterSystem driver = RidePeers.Mine(first);
        Car car = SpawnCar(new Vector3(5f, 0.6f, 0f));

        AskForSeat(first, car);
        peers.StepUntil(() => car.SeatsData == $"{Id(driver)},-1,-1,-1," && SeatedIn(first, driver, car, 0) && SeatedIn(peers.Host, driver, car, 0));
        var view = driver.GetComponent<RecordingView>()!;
        Assert.Equal(PlayerViewType.ThirdView, view.View);
        Assert.Equal(8f, view.OrbitDistance);
        Assert.True(view.LookResets > 0);

        // A stick cannot push harder than full deflection: 50 is taken as 1, so each rear wheel gets 600 / 1.2.
        float startZ = car.transform.position.Z;
        CarControl engine = car.GetComponent<CarControl>()!;
        peers.StepWith(first, 150, () => driver.GetComponent<CharacterDriver>()!.Drive(new Vector2(0f, 50f), false));
        Assert.Equal(500f, engine.Wheel_RL!.motorTorque, 3);
        Assert.True(car.transform.position.Z - startZ > 3f, $"the car moved only {car.transform.position.Z - startZ} m");
        Car carOnFirst = RidePeers.CopyIn<Car>(first, car);
        Assert.True(Vector3.Distance(carOnFirst.transform.position, car.transform.position) < 1.5f, "the client's car follows the server's");
        Assert.True(Vector3.Distance(driver.transform.position, carOnFirst.Seats[0]!.transform.position) < 0.01f, "the driver rides along");

        // A player joining now sees the driver in the seat, and takes the next one from beside the car.
        World second = peers.AddClient();
        Assert.True(SeatedIn(second, driver, car, 0));
        CharacterSystem passenger = RidePeers.Mine(second);
        Car carOnSecond = RidePeers.CopyIn<Car>(second, car);
        peers.StepWith(first, 30, () => driver.GetComponent<CharacterDriver>()!.Drive(Vector2.Zero, true));
        RidePeers.In(second, () => passenger.transform.position = carOnSecond.transform.position + new Vector3(2.5f, -0.5f, 0f));
        peers.StepWith(first, 30, () => driver.GetComponent<CharacterDriver>()!.Drive(Vector2.Zero, true));
        AskForSeat(second, car);
        peers.StepUntil(() => car.SeatsData == $"{Id(driver)},{Id(passenger)},-1,-1," && SeatedIn(second, passenger, car, 1) && SeatedIn(first, passenger, car, 1));

        // The passenger's seat does not drive.
        peers.StepWith(second, 30, () => passenger.GetComponent<CharacterDriver>()!.Drive(new Vector2(1f, 1f), false));
        Assert.Equal(Vector2.Zero, car.inputTemp);

        // Getting out: on foot everywhere, and never put back on the seat while the new occupancy text travels.
        RidePeers.In(first, () => driver.GetComponent<CharacterDriver>()!.OutVehicle());
        RidePeers.In(second, () => passenger.GetComponent<CharacterDriver>()!.OutVehicle());
        bool left = false;
        for (int frame = 0; frame < 60; frame++)
        {
            peers.Step();
            bool onFoot = OnFoot(first, driver);
            Assert.False(left && !onFoot, $"the driver was put back on the seat at frame {frame}");
            left |= onFoot;
        }

        Assert.Equal("-1,-1,-1,-1,", car.SeatsData);
        Assert.Equal("-1,-1,-1,-1,", carOnSecond.SeatsData);
        foreach (World device in peers.All)
        {
            Assert.True(OnFoot(device, driver) && OnFoot(device, passenger), device.name);
        }

        Assert.Equal(new[] { false }, peers.OnHost<RecordingView>(driver).OutOfVehicle);

        // Out on top of the chassis, never inside it, and free to walk off.
        Assert.True(driver.transform.position.Y > carOnFirst.transform.position.Y + 0.6f, $"{driver.transform.position} inside {carOnFirst.transform.position}");
        float x = driver.transform.position.X;
        peers.StepWith(first, 60, () => driver.Motor!.inputMoveDirection = new Vector3(-1f, 0f, 0f));
        Assert.True(x - driver.transform.position.X > 1f, $"walked only {x - driver.transform.position.X} m");
    }
}
