using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// The round's airplane: seats for every player in rows inside the fuselage, a third-person view from 30 m,
/// and a parachute for whoever leaves it. It has no collider, so jumpers fall clear of it.
/// </summary>
public static class AirplaneTemplate
{
    public const string Name = "Airplane";
    public const int SeatCount = 100;
    private const int SeatsAcross = 4;

    public static GameObject Build(GameObject? supplyCrate, int seats = SeatCount)
    {
        GameObject root = GameObject.CreateTemplate(Name);
        root.AddComponent<NetworkIdentity>();
        CarTemplate.Model(root, "Body", VehicleModels.Airplane(), VehicleModels.Lit);
        Airplane plane = root.AddComponent<Airplane>();
        plane.VehicleName = "Airplane";
        plane.NeedParachute = true;
        plane.DropObject = supplyCrate;

        int rows = (seats + SeatsAcross - 1) / SeatsAcross;
        float spacing = rows > 1 ? 17f / (rows - 1) : 0f;
        var list = new Seat?[seats];
        for (int i = 0; i < seats; i++)
        {
            int row = i / SeatsAcross;
            int across = i % SeatsAcross;
            GameObject place = root.CreateChild("Seat " + (i + 1));
            place.transform.localPosition = new Vector3(-0.9f + 0.6f * across, -0.9f, 7f - spacing * row);
            Seat seat = place.AddComponent<Seat>();
            seat.SeatID = "S" + (i + 1);
            seat.ForceView = PlayerViewType.ThirdView;
            seat.ViewDistance = 30f;
            seat.FixRotation = true;
            seat.VehicleRoot = plane;
            list[i] = seat;
        }

        plane.Seats = list;
        return root;
    }
}
