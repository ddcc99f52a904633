using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// The round's airplane on the transport model: seats for every player in rows on the cabin floor, a free
/// view circling at 30 m (the over-the-shoulder camera would sit inside the hull), and a parachute for
/// whoever leaves it. It has no collider, so jumpers fall clear.
/// </summary>
public static class AirplaneTemplate
{
    public const string Name = "Airplane";
    public const int SeatCount = 100;
    private const int SeatsAcross = 4;

    public static GameObject Build(GameObject? supplyCrate, int seats = SeatCount)
    {
        GameObject root = VehicleModels.Airplane();
        root.name = Name;
        root.AddComponent<NetworkIdentity>();
        Airplane plane = root.AddComponent<Airplane>();
        plane.VehicleName = "Airplane";
        plane.NeedParachute = true;
        plane.DropObject = supplyCrate;

        Vector3 floor = root.transform.Find(VehicleModels.AirplaneSeatName)?.localPosition ?? Vector3.Zero;
        int rows = (seats + SeatsAcross - 1) / SeatsAcross;
        float spacing = rows > 1 ? 16f / (rows - 1) : 0f;
        var list = new Seat?[seats];
        for (int i = 0; i < seats; i++)
        {
            GameObject place = root.CreateChild("Seat " + (i + 1));
            place.transform.localPosition = floor + new Vector3(-0.9f + 0.6f * (i % SeatsAcross), 0f, 8f - spacing * (i / SeatsAcross));
            Seat seat = place.AddComponent<Seat>();
            seat.VehicleRoot = plane;
            seat.SeatID = "S" + (i + 1);
            seat.ForceView = PlayerViewType.FreeView;
            seat.ViewDistance = 30f;
            seat.FixRotation = true;
            list[i] = seat;
        }

        plane.Seats = list;
        return root;
    }
}
