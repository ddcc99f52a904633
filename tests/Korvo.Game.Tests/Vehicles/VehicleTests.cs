using System;
using System.Linq;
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

    /// <summary>
    /// Seat text prints signed numbers, with -1 for a free seat, so the network id is cast to int
    /// before the two are compared.
    /// </summary>
    private static int Id(CharacterSystem character) => (int)character.netId.Value;

    /// <summary>
    /// Returns the server's copy, after 60 frames in which the car can settle on the ground and
    /// reach the clients. A test that needs a device's own copy resolves it with CopyIn.
    /// </summary>
    private Car SpawnCar(Vector3 at)
    {
        Car car = RidePeers.Spawn<Car>(peers.Host, VehicleTemplates.Car, at, Quaternion.Identity);
        peers.Step(60);
        return car;
    }

    /// <summary>
    /// Both the asking character and the car handed to it belong to the device's own world, which
    /// is why the car goes through CopyIn. Nothing is stepped here, so the caller has to run frames
    /// before it looks at the answer.
    /// </summary>
    private static void AskForSeat(World device, Car car) =>
        RidePeers.In(device, () => RidePeers.Mine(device).GetComponent<CharacterDriver>()!.PickupCarCallback(RidePeers.CopyIn<Car>(device, car)));

    /// <summary>
    /// Takes any world's copy of the character and car and resolves both on the given device.
    /// Parenting alone is not enough: the character controller must be off too, or it could still
    /// move the body while it hangs under the seat.
    /// </summary>
    private static bool SeatedIn(World device, CharacterSystem anyCopy, Car car, int seat)
    {
        CharacterSystem character = RidePeers.CopyIn<CharacterSystem>(device, anyCopy);
        Car copy = RidePeers.CopyIn<Car>(device, car);
        return character.transform.parent == copy.Seats[seat]!.transform && !character.GetComponent<CharacterController>()!.enabled;
    }

    /// <summary>
    /// Stricter than the opposite of SeatedIn. A character that has left the seat but whose
    /// controller is still off, or whose driver role still holds a vehicle, counts as neither
    /// seated nor on foot.
    /// </summary>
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
        PlayerView view = driver.GetComponent<PlayerView>()!;
        Assert.Equal(PlayerViewType.ThirdView, view.View);
        Assert.Equal(8f, view.OrbitDistance);
        FPSController look = driver.GetComponent<FPSController>()!;
        look.rotationX = 40f;
        peers.Step();
        Assert.Equal(0f, look.rotationX);

        // A stick cannot push harder than full deflection: 50 is taken as 1, so each rear wheel gets the engine's
        // torque over the gear's ratio.
        float startZ = car.transform.position.Z;
        CarControl engine = car.GetComponent<CarControl>()!;
        peers.StepWith(first, 150, () => driver.GetComponent<CharacterDriver>()!.Drive(new Vector2(0f, 50f), false));
        Assert.Equal(engine.EngineTorque / engine.GearRatio[engine.CurrentGear], engine.Wheel_RL!.motorTorque, 3);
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

        // Getting out: on foot everywhere, on the driver's device in the same frame as on the server (it does not
        // wait for the new occupancy text, which would put the character back on the seat until it arrives).
        RidePeers.In(first, () => driver.GetComponent<CharacterDriver>()!.OutVehicle());
        RidePeers.In(second, () => passenger.GetComponent<CharacterDriver>()!.OutVehicle());
        peers.StepUntil(() => OnFoot(peers.Host, driver));
        Assert.True(OnFoot(first, driver), "still seated on the driver's own device");
        peers.Step(30);
        Assert.Equal("-1,-1,-1,-1,", car.SeatsData);
        Assert.Equal("-1,-1,-1,-1,", carOnSecond.SeatsData);
        foreach (World device in peers.All)
        {
            Assert.True(OnFoot(device, driver) && OnFoot(device, passenger), device.name);
        }

        Assert.Equal(new[] { false }, peers.OnHost<OutOfVehicleListener>(driver).Heard);

        // Out beside the driver's door, never inside the car, and free to walk off.
        Vector3 beside = carOnFirst.transform.InverseTransformPoint(driver.transform.position);
        Assert.True(beside.X < -1.3f && beside.Y > -0.3f, $"{beside} from the car is not beside its door");
        float x = driver.transform.position.X;
        peers.StepWith(first, 60, () => driver.Motor!.inputMoveDirection = new Vector3(-1f, 0f, 0f));
        Assert.True(x - driver.transform.position.X > 1f, $"walked only {x - driver.transform.position.X} m");
    }

    /// <summary>
    /// Each case ends in the same checks after 30 frames, with expected holding the seat text that
    /// must remain. "twice" differs in that its first request is granted and only the repeat is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("too far")]
    [InlineData("full")]
    [InlineData("for someone else")]
    [InlineData("twice")]
    public void SeatRequestsTheServerRefuses(string request)
    {
        peers.StartHost();
        World first = peers.AddClient();
        World second = peers.AddClient();
        CharacterSystem mine = RidePeers.Mine(first);
        CharacterSystem other = RidePeers.Mine(second);
        Car car = SpawnCar(new Vector3(request == "too far" ? 30f : 4.5f, 0.6f, 0f));
        string expected = "-1,-1,-1,-1,";
        switch (request)
        {
            case "too far":
                AskForSeat(first, car);
                break;
            case "full":
                RidePeers.In(peers.Host, () => Array.ForEach(car.Seats, seat => seat!.PassengerID = 9999));
                expected = "9999,9999,9999,9999,";
                AskForSeat(first, car);
                break;
            case "for someone else":
                // A forged request: the other player's character asks, sent from this device.
                RidePeers.In(first, () =>
                {
                    // The flag is set only on this device's copy, so that the command leaves the
                    // client. The server's copy keeps its own setting and turns the command down
                    // over ownership.
                    CharacterDriver theirs = RidePeers.CopyIn<CharacterDriver>(first, other);
                    theirs.netIdentity!.acceptAnyClientCommands = true;
                    theirs.CmdRequstToGetCar(car.netId);
                });
                break;
            case "twice":
                AskForSeat(first, car);
                // Waiting until the first request has seated the character makes the second one a
                // repeat, not a rival still under way.
                peers.StepUntil(() => SeatedIn(first, mine, car, 0));
                AskForSeat(first, car);
                expected = $"{Id(mine)},-1,-1,-1,";
                break;
        }

        peers.Step(30);
        Assert.Equal(expected, car.SeatsData);
        Assert.Equal(expected, RidePeers.CopyIn<Car>(first, car).SeatsData);
        Assert.True(OnFoot(first, other) && OnFoot(peers.Host, other));
        Assert.Equal(request == "twice", SeatedIn(first, mine, car, 0));
        Assert.Equal(request != "twice", OnFoot(first, mine));
        // The logged reason is checked as well as the outcome, so a case cannot pass because the
        // request failed for some other cause.
        string why = request switch
        {
            "too far" => "cannot get in",
            "for someone else" => "does not own the object",
            "twice" => "is already seated",
            _ => "Find open seat = -1",
        };
        Assert.True(RidePeers.Logged(request == "full" ? first : peers.Host, why), peers.Logs());
    }

    [Fact]
    public void DamagedCarDiesAndPutsItsDriverOnFootBeforeItIsRemoved()
    {
        peers.StartHost();
        World first = peers.AddClient();
        CharacterSystem driver = RidePeers.Mine(first);
        Car car = SpawnCar(new Vector3(5f, 0.6f, 0f));
        AskForSeat(first, car);
        peers.StepUntil(() => SeatedIn(first, driver, car, 0));
        Car carOnFirst = RidePeers.CopyIn<Car>(first, car);

        RidePeers.In(peers.Host, () => car.ApplyDamage(30, Vector3.UnitZ, -1, 0));
        peers.StepUntil(() => carOnFirst.HP == 70);
        Assert.True(SeatedIn(first, driver, car, 0));

        // The car has 70 left after the first hit, so 100 is more than enough to kill it.
        RidePeers.In(peers.Host, () => car.ApplyDamage(100, Vector3.UnitZ, -1, 0));
        peers.Step();
        foreach (World device in peers.All)
        {
            CharacterSystem copy = RidePeers.CopyIn<CharacterSystem>(device, driver);
            // One frame after the car's death the driver must be on foot on every peer, well
            // before the car is removed. The activeInHierarchy check rejects a character that left
            // the seat but stayed switched off.
            Assert.True(OnFoot(device, driver) && copy.gameObject.activeInHierarchy, device.name);
        }

        peers.StepUntil(() => peers.All.All(device => RidePeers.In(device, () => device.Find(CarTemplate.WreckName)) != null));

        Assert.Equal("-1,-1,-1,-1,", car.SeatsData);
        Assert.Equal(new[] { false }, peers.OnHost<OutOfVehicleListener>(driver).Heard);

        // The wreck stays; the car itself goes five seconds after its death, and the driver is still there.
        peers.Step(320);
        Assert.True(car.IsDestroyed && carOnFirst.IsDestroyed);
        Assert.False(driver.IsDestroyed);
        Assert.False(peers.OnHost<CharacterSystem>(driver).IsDestroyed);
        // Full health shows that the damage done to the car was not passed on to its driver.
        Assert.Equal(100, driver.HP);
    }

    [Fact]
    public void APassengerWhoDiesLeavesTheSeatFreeForTheNextOne()
    {
        peers.StartHost();
        World first = peers.AddClient();
        CharacterSystem rider = RidePeers.Mine(first);
        Car car = SpawnCar(new Vector3(5f, 0.6f, 0f));
        AskForSeat(first, car);
        peers.StepUntil(() => SeatedIn(peers.Host, rider, car, 0));

        CharacterSystem onHost = peers.OnHost<CharacterSystem>(rider);
        RidePeers.In(peers.Host, () => onHost.ApplyDamage(255, Vector3.UnitZ, -1, 0));
        // The seat text must be free after a single frame, while the body on the host has one
        // frame more to leave the seat. The client's copy is awaited without a fixed count, as the
        // news has to travel.
        peers.Step();
        Assert.Equal("-1,-1,-1,-1,", car.SeatsData);
        peers.Step();
        Assert.Null(onHost.transform.parent);
        peers.StepUntil(() => rider.transform.parent == null);
    }
}
