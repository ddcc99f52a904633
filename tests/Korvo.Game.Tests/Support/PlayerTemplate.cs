/*
 * Assembles a player object in code and returns its root. Build puts the character components on
 * the root first, then hangs three branches under it: the body with its equipment points, the
 * camera rig and a trigger box. Controller and FreeCamera make helper objects that Build plugs
 * into those components, while Child creates and parents the nested objects. The eye-height
 * constants place the rig and the crouch camera. The class itself keeps no state between calls.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// The test player: a person on a motor with a standing and a crouching state, a camera rig at eye height with
/// the held-item view and the aim pointer, a body object the view hides in first person, needs, footsteps, the
/// upper-body aim, the item drop, and attachment points for the hands, back, hip and head.
/// </summary>
internal static class PlayerTemplate
{
    public const string BodyName = "Body";
    public const float StandEye = 1.5f;
    public const float CrouchEye = 1.0f;

    /// <summary>
    /// The hands view may be null and is passed on as it is; without a starter item the inventory's
    /// StarterItems is left untouched.
    /// </summary>
    public static GameObject Build(FPSItemEquipment? hands, ItemData? starter = null)
    {
        GameObject root = CharacterTemplate.Capsule("TestPlayer", layer: 2);
        CharacterMotor motor = root.AddComponent<CharacterMotor>();
        // Index 0 is standing and index 1 crouching, the same order as MovementPreset below, so
        // the two lists must be changed together. The crouch capsule is 1.2 high around a centre
        // at 0.6, which keeps its bottom at 0, level with the root, and its top 0.2 above the
        // crouching eye.
        motor.MotorPreset =
        [
            new MotorPreset(),
            new MotorPreset { Center = new Vector3(0f, 0.6f, 0f), Height = 1.2f, FPSCamOffset = new Vector3(0f, CrouchEye, 0f) },
        ];
        root.AddComponent<TestRayCaster>();
        CharacterInventory inventory = root.AddComponent<CharacterInventory>();
        inventory.DefaultHand = hands;
        if (starter != null)
        {
            inventory.StarterItems = [new ItemDataPackage { item = starter, Num = 1 }];
        }

        root.AddComponent<AudioSource>();
        root.AddComponent<Animator>().controller = Controller();
        HumanCharacter human = root.AddComponent<HumanCharacter>();
        // Crouching halves the walking speed and sets the maximum to the same 0.5, so there is no
        // faster pace in that state.
        human.MovementPreset =
        [
            new BodyStatePreset { MoveSpeed = 1f, MoveSpeedMax = 1.5f },
            new BodyStatePreset { MoveSpeed = 0.5f, MoveSpeedMax = 0.5f, FPSCameraMinY = -30f, FPSCameraMaxY = 40f, UpperChestOffset = 10f },
        ];
        human.DeadReplacement = DeadBody.Template();
        human.DestroyOnDead = false;
        root.AddComponent<CharacterLiving>();
        root.AddComponent<FPSController>();
        PlayerView view = root.AddComponent<PlayerView>();
        view.FreeCamera = FreeCamera();
        CharacterFootStep steps = root.AddComponent<CharacterFootStep>();
        // The 64 samples are all zero, so the step clip is silent but still a real clip to play.
        steps.FoodSteps = [new AudioClip("Step", new float[64])];
        root.AddComponent<CharacterItemDroper>();
        root.AddComponent<CharacterAnimation>();

        GameObject body = Child(root, BodyName, new Vector3(0f, 0.9f, 0f));
        body.AddComponent<MeshRenderer>();
        GameObject chest = Child(body, "Chest", new Vector3(0f, 0.4f, 0f));
        // The rig is a sibling of the body and not its child, so hiding the body leaves the camera
        // and the held-item view alone.
        view.PlayerObjects = [body];
        // Where equipment shows on the body: the hands, the back, the hip and the head.
        foreach ((string name, EquipType kind) in new[] { ("Hands", EquipType.PrimaryUse), ("Back Gun", EquipType.PrimaryGun), ("Holster", EquipType.SecondaryGun), ("Headgear", EquipType.Head) })
        {
            // All four points sit at the chest's own position, 0.9 + 0.4 = 1.3 above the root.
            // They differ by equipType, not by place.
            Child(chest, name, Vector3.Zero).AddComponent<ItemSticker>().equipType = kind;
        }

        GameObject rig = Child(root, "Rig", new Vector3(0f, StandEye, 0f));
        FPSCamera fps = rig.AddComponent<FPSCamera>();
        fps.ThirdViewOffset = new Vector3(0.5f, 0.3f, -3f);
        GameObject eye = Child(rig, "MainCamera", Vector3.Zero);
        fps.MainCamera = eye.AddComponent<Camera>();
        fps.MainCamera.fieldOfView = 40f;
        eye.AddComponent<AudioListener>();
        // Offsets here are relative to the eye: the held item sits 0.2 below it, at 1.3 above the
        // root while standing.
        GameObject item = Child(rig, "View", new Vector3(0.2f, -0.2f, 0.4f));
        fps.FPSItemView = item.AddComponent<ItemSticker>();
        fps.FPSItemView.equipType = EquipType.FPSItemView;
        fps.RayPointer = Child(rig, "Pointer", Vector3.Zero).transform;

        // The box is centred at 1 and is 1.6 high, so it spans 0.2 to 1.8. HitMark sits on the
        // same object as the collider because TestRayCaster sends "OnHit" to the collider's own
        // game object.
        GameObject zone = Child(root, "Zone", new Vector3(0f, 1f, 0f));
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 1.6f, 0.4f);
        box.isTrigger = true;
        zone.AddComponent<HitMark>();
        return root;
    }

    /// <summary>
    /// Parameter names come from HumanCharacter's constants, so what the character sets and what is
    /// declared here cannot drift apart; the types still have to match by hand. Idle is the only
    /// state and has no transitions, so setting a parameter never changes the state.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("TestPerson");
        controller.AddParameter(HumanCharacter.ShootTypeParameter, AnimatorControllerParameterType.Int);
        controller.AddParameter(HumanCharacter.ShootParameter, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(HumanCharacter.BodyStateParameter, AnimatorControllerParameterType.Int);
        controller.AddParameter(HumanCharacter.VelocityParameter, AnimatorControllerParameterType.Float);
        controller.baseLayer.AddState("Idle");
        controller.baseLayer.iKPass = true;
        return controller;
    }

    private static OrbitCamera FreeCamera()
    {
        GameObject free = GameObject.CreateTemplate("TestFreeCamera");
        free.AddComponent<Camera>();
        return free.AddComponent<OrbitCamera>();
    }

    /// <summary>
    /// The position is local to the parent, so heights add up down the tree.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        GameObject child = GameObject.CreateTemplate(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = at;
        return child;
    }
}
