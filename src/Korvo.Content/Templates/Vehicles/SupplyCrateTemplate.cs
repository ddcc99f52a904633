using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// The crate a supply plane drops: a 1 m box on a rigid body whose drag keeps the fall slow, with its parachute
/// as the child "Parachute" for whatever opens and lands it.
/// </summary>
public static class SupplyCrateTemplate
{
    public const string Name = "SupplyCrate";
    public const string ParachuteName = "Parachute";
    public const float Mass = 40f;
    public const float Drag = 1.5f;

    public static GameObject Build()
    {
        GameObject root = GameObject.CreateTemplate(Name);
        root.AddComponent<NetworkIdentity>();
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.drag = Drag;
        root.AddComponent<BoxCollider>().size = Vector3.One;
        CarTemplate.Model(root, "Box", VehicleModels.Crate(), VehicleModels.Lit);
        GameObject canopy = CarTemplate.Model(root, ParachuteName, VehicleModels.Parachute(2f, 3f), VehicleModels.Cloth);
        canopy.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        return root;
    }
}
