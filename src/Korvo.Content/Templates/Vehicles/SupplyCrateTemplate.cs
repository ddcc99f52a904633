using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Items;

namespace Korvo.Content.Templates.Vehicles;

/// <summary>
/// The crate a supply plane drops, on the supply crate model: a rigid body whose drag keeps the fall slow, with
/// its "Parachute", "LowerBox" and "UpperBox" for whatever lands and opens it.
/// </summary>
public static class SupplyCrateTemplate
{
    public const string Name = "SupplyCrate";
    public const float Mass = 40f;
    public const float Drag = 1.5f;

    public static GameObject Build()
    {
        GameObject root = CrateModels.SupplyCrate();
        root.name = Name;
        root.AddComponent<NetworkIdentity>();
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.drag = Drag;
        AirDrop drop = root.AddComponent<AirDrop>();
        drop.Parachute = root.transform.Find(CrateModels.ParachuteName)?.gameObject;
        drop.LowerBox = root.transform.Find(CrateModels.LowerBoxName)?.gameObject;
        drop.UpperBox = root.transform.Find(CrateModels.UpperBoxName)?.gameObject;
        return root;
    }
}
