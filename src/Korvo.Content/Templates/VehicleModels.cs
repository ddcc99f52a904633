/*
 * Assembles the car and the transport airplane as object trees with named children, so other code
 * can find and move wheels, propellers, seats and exits by name. Car() and Airplane() place the
 * children, and the meshes are built on first use and shared: one car body per paint, and one lazy
 * mesh for each other shape. Both vehicles face +z with -x on the left. Several positions are
 * written twice, once in a mesh and once where a child is placed (wheels and arches, engines and
 * propellers, cushions and seat points), and the two must stay equal.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>
/// The car (boxy and chunky, four wheels as their own children, seats and exits as named points) and the
/// airplane (a big slow transport with four engines whose propellers are children that can spin).
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// The order is a contract with Car(), which pairs these names with its positions by index:
    /// front left, front right, rear left, rear right.
    /// </summary>
    public static readonly string[] Wheels = ["WheelFrontLeft", "WheelFrontRight", "WheelRearLeft", "WheelRearRight"];
    public static readonly string[] Seats = ["DriverSeat", "PassengerSeat", "RearSeatLeft", "RearSeatRight"];
    /// <summary>
    /// Index i belongs to the same place as Seats[i]; Car() derives the exit's position from that
    /// seat.
    /// </summary>
    public static readonly string[] Exits = ["DriverExit", "PassengerExit", "RearExitLeft", "RearExitRight"];
    /// <summary>
    /// Ordered from -x to +x, matching the engines array in Airplane().
    /// </summary>
    public static readonly string[] Propellers = ["Propeller1", "Propeller2", "Propeller3", "Propeller4"];
    public const string BodyName = "Body";
    public const string SteeringWheelName = "SteeringWheel";
    public const string CenterOfMassName = "CenterOfMass";
    public const string GlassName = "Glass";

    /// <summary>Height of the seat cushions' top above the car's origin (the ground it stands on).</summary>
    public const float SeatCushionTop = 0.73f;

    /// <summary>Height of a seated person's hips bone above its own origin (the seated pose keeps the standing height).</summary>
    public const float SeatedHipsHeight = 0.96f;

    /// <summary>
    /// How far the hips bone sits above the cushion's top, since the bone lies inside the body and
    /// not on its underside.
    /// </summary>
    private const float SeatedHipsAboveCushion = 0.09f;
    /// <summary>
    /// The z of each seat row, used both for the seat points in Car() and for the cushions in
    /// CarBody(), so moving a row here moves both.
    /// </summary>
    private const float SeatRowFront = 0.05f;
    private const float SeatRowRear = -0.8f;
    public const string AirplaneSeatName = "Seat";

    public static readonly Color[] CarPaints = [Color.FromHex("#9C3A32"), Color.FromHex("#2F5F8A"), Color.FromHex("#5B6340"), Color.FromHex("#D8C8A0")];

    private static readonly Color Tyre = Color.FromHex("#1E1E1E");
    private static readonly Color Hub = Color.FromHex("#8C9096");
    private static readonly Color Glass = Color.FromHex("#26313A");
    private static readonly Color Trim = Color.FromHex("#2A2A2C");
    private static readonly Color Seat = Color.FromHex("#4A3A2E");
    /// <summary>
    /// Finished body meshes by paint, so cars of one colour share a mesh. CarBody() locks this
    /// dictionary for both reading and writing.
    /// </summary>
    private static readonly Dictionary<Color, Mesh> CarBodies = [];
    /// <summary>
    /// The axle runs along x through the mesh's origin, so a wheel child rolls by turning about its
    /// own x. The hub is 0.01 longer than the tyre at each end, which makes it show on both faces.
    /// </summary>
    private static readonly Lazy<Mesh> WheelMesh = new(() => ModelKit.Mesh("Car wheel", b =>
    {
        ModelKit.Rod(b, new Vector3(-0.13f, 0f, 0f), new Vector3(0.13f, 0f, 0f), 0.38f, Tyre, 12);
        ModelKit.Rod(b, new Vector3(-0.14f, 0f, 0f), new Vector3(0.14f, 0f, 0f), 0.2f, Hub, 8);
    }));

    /// <summary>
    /// Modelled round the local z axis, so turning about that axis spins the rim in place; the tilt
    /// is added by Car() on the child.
    /// </summary>
    private static readonly Lazy<Mesh> SteeringMesh = new(() => ModelKit.Mesh("Steering wheel", b =>
    {
        ModelKit.Rod(b, new Vector3(0f, 0f, -0.02f), new Vector3(0f, 0f, 0.02f), 0.19f, Trim, 10);
        ModelKit.Rod(b, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -0.25f), 0.03f, Trim, 5);
    }));

    /// <summary>
    /// The lazy fields run their builders only when Value is read, after the colours above have
    /// been set; a mesh built directly in a field initialiser would depend on the order of the
    /// fields.
    /// </summary>
    private static readonly Lazy<Mesh> CarGlassMesh = new(CarGlass);
    private static readonly Lazy<Mesh> AirplaneBody = new(BuildAirplane);
    /// <summary>
    /// The shaft is the z axis through the origin, so a propeller child spins by turning about its
    /// local z. The hub tapers toward +z, the direction of flight.
    /// </summary>
    private static readonly Lazy<Mesh> PropellerMesh = new(() => ModelKit.Mesh("Propeller", b =>
    {
        b.AddCone(Vector3.Zero, 0.35f, 0.01f, Hub, 8);
        ModelKit.Rod(b, new Vector3(0f, 0f, -0.05f), new Vector3(0f, 0f, 0.45f), 0.32f, Hub, 8, 0.05f);
        for (var k = 0; k < 4; k++)
        {
            // The right-hand factor applies first: the blade is pitched by 0.35 about its own
            // length (y), then swung round the shaft in quarter turns. In the other order the
            // pitch axis would no longer follow each blade.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.PI * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
            // The pitch leaves the centre (0, 1.05, 0) where it is, as it lies on the y axis, and
            // only the quarter turn moves it: k = 1 puts it at (-1.05, 0, 0). Blades reach from
            // 0.15 to 1.95 from the shaft.
            ModelKit.Box(b, Vector3.Transform(new Vector3(0f, 1.05f, 0f), rot), new Vector3(0.28f, 1.8f, 0.05f), rot, Trim);
        }
    }));

    /// <summary>A car 4.2 m long facing +z, its wheels' centres 0.38 m up, standing on the origin.</summary>
    public static GameObject Car(int paint = 0)
    {
        // Wraps any integer into the palette. With four paints, 5 gives 1, and -1 gives (-1 + 4) %
        // 4 = 3; a bare % would leave -1 and fail as an index.
        var colour = CarPaints[((paint % CarPaints.Length) + CarPaints.Length) % CarPaints.Length];
        var root = GameObject.CreateTemplate("Car");
        ModelKit.Child(root, BodyName, Vector3.Zero, CarBody(colour));
        // The windows are a child of their own because they need the see-through material, while
        // the body uses the opaque one.
        ModelKit.Child(root, GlassName, Vector3.Zero, CarGlassMesh.Value, ModelMaterials.Glass);
        // The height equals the tyre's radius, 0.38, so the wheels touch the ground at y = 0. The
        // z values match the arches in CarBody().
        var positions = new[] { new Vector3(-0.82f, 0.38f, 1.32f), new Vector3(0.82f, 0.38f, 1.32f), new Vector3(-0.82f, 0.38f, -1.3f), new Vector3(0.82f, 0.38f, -1.3f) };
        for (var i = 0; i < 4; i++)
        {
            ModelKit.Child(root, Wheels[i], positions[i], WheelMesh.Value);
        }

        var steering = ModelKit.Child(root, SteeringWheelName, new Vector3(-0.4f, 1.08f, 0.5f), SteeringMesh.Value);
        // The tilt lives in the child's rotation, so code that steers has to combine its turn
        // about z with it; overwriting the rotation would lose the tilt.
        steering.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f);
        // A seat marks where a seated person's origin goes: its hips rest on the cushion.
        float seatY = SeatCushionTop + SeatedHipsAboveCushion - SeatedHipsHeight;
        // seatY comes to 0.73 + 0.09 - 0.96 = -0.14, below the ground line, because it places a
        // person's origin and not the hips.
        var seats = new[] { new Vector3(-0.4f, seatY, SeatRowFront), new Vector3(0.4f, seatY, SeatRowFront), new Vector3(-0.4f, seatY, SeatRowRear), new Vector3(0.4f, seatY, SeatRowRear) };
        for (var i = 0; i < 4; i++)
        {
            ModelKit.Child(root, Seats[i], seats[i]);
            // The exit is level with its seat along z and on the seat's own side; at 1.6 it is 0.7
            // out from the body's side at 0.9.
            ModelKit.Child(root, Exits[i], new Vector3(seats[i].X < 0f ? -1.6f : 1.6f, 0.1f, seats[i].Z));
        }

        ModelKit.Child(root, CenterOfMassName, new Vector3(0f, 0.7f, 0.1f));
        BlobShadow.Add(root, 1.2f, 2.4f);
        return root;
    }

    /// <summary>The transport airplane, 28 m long and 34 m across, flying along +z; its origin is the cabin's floor.</summary>
    public static GameObject Airplane()
    {
        var root = GameObject.CreateTemplate("Airplane");
        ModelKit.Child(root, BodyName, Vector3.Zero, AirplaneBody.Value);
        // These x values and the height 2.4 repeat those of the engine rods in BuildAirplane(). At
        // z 6.1 the pitched blades just clear the engine fronts at 6.
        var engines = new[] { -10.5f, -5.2f, 5.2f, 10.5f };
        for (var i = 0; i < 4; i++)
        {
            ModelKit.Child(root, Propellers[i], new Vector3(engines[i], 2.4f, 6.1f), PropellerMesh.Value);
        }

        ModelKit.Child(root, AirplaneSeatName, new Vector3(0f, 0.3f, -2f));
        return root;
    }

    /// <summary>
    /// Returns the cached body for a paint or builds and stores it. The lock is held during the
    /// build, so two threads asking for the same new paint get one mesh, and the second waits.
    /// </summary>
    private static Mesh CarBody(Color paint)
    {
        lock (CarBodies)
        {
            if (CarBodies.TryGetValue(paint, out var mesh))
            {
                return mesh;
            }

            mesh = ModelKit.Mesh("Car body", b =>
            {
                // The lower body: sills and floor, bonnet over the engine, the boot, and doors around an open
                // cabin, so whoever sits inside shows through the windows.
                ModelKit.Box(b, new Vector3(0f, 0.52f, 0f), new Vector3(1.8f, 0.2f, 4.1f), paint);
                // The front block ends at z 0.71 and the rear one at -1.43, exactly where the
                // doors begin and end, so the three leave no gap. They rest on the floor slab's
                // top at 0.62.
                ModelKit.Box(b, new Vector3(0f, 0.78f, 1.38f), new Vector3(1.8f, 0.32f, 1.34f), paint);
                ModelKit.Box(b, new Vector3(0f, 0.96f, 1.45f), new Vector3(1.76f, 0.06f, 1.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f), paint.Scaled(1.05f));
                ModelKit.Box(b, new Vector3(0f, 0.78f, -1.74f), new Vector3(1.8f, 0.32f, 0.62f), paint);
                foreach (var x in new[] { -0.87f, 0.87f })
                {
                    ModelKit.Box(b, new Vector3(x, 0.8f, -0.36f), new Vector3(0.06f, 0.36f, 2.14f), paint);
                    ModelKit.Box(b, new Vector3(x * 1.01f, 0.78f, -0.36f), new Vector3(0.02f, 0.02f, 2.0f), Trim);
                }

                ModelKit.Box(b, new Vector3(0f, 0.98f, 0.62f), new Vector3(1.7f, 0.16f, 0.18f), Trim);

                // The cabin: four pillars holding the roof.
                foreach (var (x, z) in new[] { (-0.8f, 0.7f), (0.8f, 0.7f), (-0.8f, -1.42f), (0.8f, -1.42f) })
                {
                    // Each pillar reaches from the doors' top at 0.98 to the roof's underside at
                    // 1.73; if either height changes, centre and length must follow.
                    ModelKit.Box(b, new Vector3(x, 1.355f, z), new Vector3(0.07f, 0.75f, 0.08f), paint);
                }

                ModelKit.Box(b, new Vector3(0f, 1.76f, -0.36f), new Vector3(1.66f, 0.06f, 2.2f), paint);
                ModelKit.Box(b, new Vector3(0f, 1.795f, -0.36f), new Vector3(1.5f, 0.02f, 1.9f), paint.Scaled(0.9f));

                // Bumpers, grille, lights.
                ModelKit.Box(b, new Vector3(0f, 0.52f, 2.1f), new Vector3(1.86f, 0.22f, 0.16f), Trim);
                ModelKit.Box(b, new Vector3(0f, 0.52f, -2.1f), new Vector3(1.86f, 0.22f, 0.16f), Trim);
                // Grille and lamps are centred just beyond the body's end at 2.05, so they sink
                // 0.01 into it and stand out 0.03, which avoids faces in the same plane.
                ModelKit.Box(b, new Vector3(0f, 0.74f, 2.06f), new Vector3(0.7f, 0.16f, 0.04f), Trim);
                ModelKit.Box(b, new Vector3(-0.62f, 0.78f, 2.06f), new Vector3(0.3f, 0.14f, 0.04f), Color.FromHex("#F4E8B0"));
                ModelKit.Box(b, new Vector3(0.62f, 0.78f, 2.06f), new Vector3(0.3f, 0.14f, 0.04f), Color.FromHex("#F4E8B0"));
                ModelKit.Box(b, new Vector3(-0.7f, 0.78f, -2.06f), new Vector3(0.24f, 0.12f, 0.04f), Color.FromHex("#B02A22"));
                ModelKit.Box(b, new Vector3(0.7f, 0.78f, -2.06f), new Vector3(0.24f, 0.12f, 0.04f), Color.FromHex("#B02A22"));

                // Wheel arches.
                foreach (var z in new[] { 1.32f, -1.3f })
                {
                    ModelKit.Box(b, new Vector3(-0.9f, 0.62f, z), new Vector3(0.04f, 0.3f, 0.95f), Trim);
                    ModelKit.Box(b, new Vector3(0.9f, 0.62f, z), new Vector3(0.04f, 0.3f, 0.95f), Trim);
                }

                // Seats: a cushion and a back each.
                foreach (var (x, z) in new[] { (-0.4f, SeatRowFront), (0.4f, SeatRowFront), (-0.4f, SeatRowRear), (0.4f, SeatRowRear) })
                {
                    // The cushion's top is 0.68 + 0.05 = 0.73, which has to equal SeatCushionTop
                    // or seated people will float or sink.
                    ModelKit.Box(b, new Vector3(x, 0.68f, z), new Vector3(0.5f, 0.1f, 0.5f), Seat);
                    ModelKit.Box(b, new Vector3(x, 0.98f, z - 0.28f), new Vector3(0.5f, 0.62f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f), Seat);
                }
            });
            CarBodies[paint] = mesh;
            return mesh;
        }
    }

    /// <summary>The car's windows, tinted and see-through.</summary>
    private static Mesh CarGlass() => ModelKit.Mesh("Car glass", b =>
    {
        // The negative angle leans the windscreen's top back toward the cabin. The panes fit
        // between the doors' top at 0.98 and the roof at 1.73.
        ModelKit.Box(b, new Vector3(0f, 1.36f, 0.74f), new Vector3(1.56f, 0.74f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f), Glass);
        ModelKit.Box(b, new Vector3(0f, 1.36f, -1.44f), new Vector3(1.56f, 0.72f, 0.02f), Glass);
        ModelKit.Box(b, new Vector3(-0.85f, 1.36f, -0.36f), new Vector3(0.02f, 0.72f, 2.1f), Glass);
        ModelKit.Box(b, new Vector3(0.85f, 1.36f, -0.36f), new Vector3(0.02f, 0.72f, 2.1f), Glass);
    });

    private static Mesh BuildAirplane() => ModelKit.Mesh("Airplane body", b =>
    {
        var hull = Color.FromHex("#8C949A");
        var belly = Color.FromHex("#6E767C");
        var stripe = Color.FromHex("#F2A93B");
        // Height of the fuselage's centre line above the cabin floor at y = 0. Most heights below
        // are relative to it, but the engines use a fixed 2.4, so raising the axis would leave
        // them and the propellers behind.
        var axisY = 1.9f;
        ModelKit.Rod(b, new Vector3(0f, axisY, -11f), new Vector3(0f, axisY, 9f), 2f, hull, 14);
        // Nose and tail start with the hull's radius 2 and its 14 segments, so the joints close;
        // the nose then narrows and drops by 0.3, while the tail narrows and rises by 1.2.
        ModelKit.Rod(b, new Vector3(0f, axisY, 9f), new Vector3(0f, axisY - 0.3f, 13f), 2f, hull, 14, 0.55f);
        ModelKit.Rod(b, new Vector3(0f, axisY, -11f), new Vector3(0f, axisY + 1.2f, -16f), 2f, hull, 14, 0.45f);
        ModelKit.Box(b, new Vector3(0f, axisY - 1.75f, -1f), new Vector3(2.6f, 0.6f, 16f), belly);
        // The band is only 0.02 wider than the hull, so it needs the same 14 segments: with
        // another count, its flat sides would dip under the hull's corners.
        ModelKit.Rod(b, new Vector3(0f, axisY, 5.6f), new Vector3(0f, axisY, 6.2f), 2.02f, stripe, 14);
        // Cockpit glazing.
        ModelKit.Box(b, new Vector3(0f, axisY + 1f, 10.6f), new Vector3(1.9f, 0.5f, 1.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), Glass);
        // The windows run from z -7.2 to 7.2, within the straight part of the hull (-11 to 9),
        // where the side keeps its distance from the axis.
        for (var k = -4; k <= 4; k++)
        {
            ModelKit.Box(b, new Vector3(-2.0f, axisY + 0.4f, k * 1.8f), new Vector3(0.06f, 0.4f, 0.4f), Glass);
            ModelKit.Box(b, new Vector3(2.0f, axisY + 0.4f, k * 1.8f), new Vector3(0.06f, 0.4f, 0.4f), Glass);
        }

        ModelKit.Box(b, new Vector3(-2.02f, axisY - 0.3f, -7f), new Vector3(0.06f, 1.9f, 1.2f), belly.Scaled(0.8f));
        // High wing with four engines, the tail fin and stabilisers.
        ModelKit.Box(b, new Vector3(0f, axisY + 1.85f, 2f), new Vector3(34f, 0.4f, 3.8f), hull.Scaled(1.05f));
        // The painted wing ends are 0.02 thicker and deeper than the wing, so their top, bottom
        // and long edges lie just outside it and do not flicker against it.
        ModelKit.Box(b, new Vector3(-15.5f, axisY + 1.85f, 2f), new Vector3(3f, 0.42f, 3.82f), stripe);
        ModelKit.Box(b, new Vector3(15.5f, axisY + 1.85f, 2f), new Vector3(3f, 0.42f, 3.82f), stripe);
        foreach (var x in new[] { -10.5f, -5.2f, 5.2f, 10.5f })
        {
            // The two rods of an engine meet at z 0.2 with the same radius, 0.62: this one narrows
            // toward the propeller, the next one toward the rear.
            ModelKit.Rod(b, new Vector3(x, 2.4f, 0.2f), new Vector3(x, 2.4f, 6f), 0.62f, hull.Scaled(0.9f), 10, 0.5f);
            ModelKit.Rod(b, new Vector3(x, 2.4f, -0.8f), new Vector3(x, 2.4f, 0.2f), 0.3f, hull.Scaled(0.9f), 8, 0.62f);
        }

        ModelKit.Box(b, new Vector3(0f, axisY + 3.6f, -14.2f), new Vector3(0.35f, 4.6f, 3.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), hull);
        ModelKit.Box(b, new Vector3(0f, axisY + 1.6f, -14.6f), new Vector3(11f, 0.3f, 2.4f), hull);
        ModelKit.Box(b, new Vector3(0f, axisY + 5.3f, -15f), new Vector3(0.37f, 0.8f, 1.6f), stripe);
    });
}
