using System;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Templates;
using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Vehicles;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Characters;

/// <summary>
/// The playable people: a character model on a capsule and motor, with a camera rig at eye height (first-person
/// held item, aim pointer, the camera pulled back over the shoulder in third person), attachment points on the
/// body's sockets, hit zones on the bones, needs, footsteps, pain, the upper-body aim and the item drop; its dead
/// body falls over and lies where it died.
/// </summary>
public static class PlayerTemplates
{
    public const string RigName = "Rig";
    public const string CameraName = "Main Camera";
    public const string ItemViewName = "FPS View";
    public const string PointerName = "Aim Pointer";

    public const float StandEye = 1.58f;
    public const float CrouchEye = 1.05f;

    /// <summary>Height of the parachute's harness: the shoulders.</summary>
    public const float ParachuteHarness = 1.45f;

    /// <summary>The body states: standing and crouching (speeds as shares of the motor's 5 m/s, pitch limits, upper-body aim).</summary>
    public static BodyStatePreset[] BodyStates() =>
    [
        new BodyStatePreset { MoveSpeed = 0.6f, MoveSpeedMax = 1.2f, FPSCameraMinY = -75f, FPSCameraMaxY = 75f },
        new BodyStatePreset { MoveSpeed = 0.3f, MoveSpeedMax = 0.3f, FPSCameraMinY = -60f, FPSCameraMaxY = 65f, UpperChestOffset = 10f },
    ];

    /// <summary>A player character template "Player {look}" with starting items from <paramref name="catalogue"/> (built by <see cref="ItemCatalogue"/>).</summary>
    public static GameObject Human(CharacterLook look, ItemData?[] catalogue, params (int Item, int Count)[] starter)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(catalogue);
        GameObject root = GameObject.CreateTemplate("Player " + look.name);

        // Shooters hunt this tag, and the round counts the living by it.
        root.tag = NetworkGameplayManager.PlayerTag;
        root.AddComponent<NetworkIdentity>();
        CharacterCapsule.Add(root);
        CharacterMotor motor = root.AddComponent<CharacterMotor>();
        motor.MotorPreset =
        [
            new MotorPreset { FPSCamOffset = new Vector3(0f, StandEye, 0f) },
            new MotorPreset { Center = new Vector3(0f, 0.6f, 0f), Height = 1.2f, FPSCamOffset = new Vector3(0f, CrouchEye, 0f) },
        ];

        // Other peers' copies test the ground under them against the level, which is on the default layer.
        motor.layerMask = 0;
        root.AddComponent<FPSRayActive>();
        CharacterInventory inventory = root.AddComponent<CharacterInventory>();
        inventory.DefaultHand = catalogue[CatalogueItem.Hands]?.ItemFPS;
        inventory.EquipStarter = true;
        inventory.StarterItems = Array.ConvertAll(starter, s => new ItemDataPackage { item = catalogue[s.Item], Num = s.Count });

        AudioSource voice = root.AddComponent<AudioSource>();
        voice.spatialBlend = 1f;
        voice.minDistance = 2f;
        voice.maxDistance = 45f;
        voice.rolloffMode = AudioRolloffMode.Linear;
        Animator animator = root.AddComponent<Animator>();
        animator.controller = PersonAnimations.Controller;
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        HumanCharacter human = root.AddComponent<HumanCharacter>();
        human.MovementPreset = BodyStates();
        human.DeadReplacement = DeadBody(look);
        human.SoundPain = CharacterSounds.PainSounds;

        // A player is revived in place of being replaced: its object stays for the respawn.
        human.DestroyOnDead = false;
        root.AddComponent<CharacterLiving>();
        root.AddComponent<FPSController>();
        PlayerView view = root.AddComponent<PlayerView>();
        view.FreeCamera = FreeCamera();

        // Cars and the airplane take the driver; the jump from the airplane ends under the parachute.
        root.AddComponent<CharacterDriver>();
        CharacterSkyDriving sky = root.AddComponent<CharacterSkyDriving>();
        GameObject canopy = CrateModels.Parachute();
        canopy.transform.SetParent(root.transform, worldPositionStays: false);
        canopy.transform.localPosition = new Vector3(0f, ParachuteHarness, 0f);
        canopy.SetActive(false);
        sky.Parachute = canopy;

        // Far enough back that the open canopy, four metres over the head, stays in the picture.
        sky.ViewDistance = 14f;
        CharacterSounds.SetSurfaceSteps(root.AddComponent<CharacterFootStep>());
        root.AddComponent<CharacterItemDroper>();
        root.AddComponent<CharacterAnimation>();
        root.AddComponent<AirborneAnimation>();
        root.AddComponent<SeatedAnimation>();
        root.AddComponent<ReloadAnimation>();
        root.AddComponent<ViewBob>();
        root.AddComponent<BodyMotion>();
        root.AddComponent<FootPlacement>();

        GameObject hips = CharacterModel.BuildInto(root, look);
        BlobShadow.Add(root, 0.4f, 0.4f);
        view.PlayerObjects = [root.transform.Find(B.Model)!.gameObject];
        Rig(root);
        Stickers(root);
        Zones(hips);
        return root;
    }

    /// <summary>The dead body of a look: the living pose falls over to lying on the back, then rests.</summary>
    public static GameObject DeadBody(CharacterLook look)
    {
        GameObject root = FallenBody(look);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.16f, 0f);
        box.size = new Vector3(0.6f, 0.3f, 1.6f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = 70f;
        body.freezeRotation = true;
        RagdollReplace rest = root.AddComponent<RagdollReplace>();
        rest.RootRagdoll = root;
        return root;
    }

    /// <summary>
    /// A body that falls from the pose it died in to lying on its back and stays there, with nothing solid about it
    /// (computer players' bodies, which others walk through).
    /// </summary>
    public static GameObject FallenBody(CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        GameObject root = GameObject.CreateTemplate("Dead " + look.name);
        CharacterModel.BuildInto(root, look);
        BlobShadow.Add(root, 0.5f, 1f);
        root.AddComponent<Animator>().controller = PersonAnimations.DieController;
        root.AddComponent<PoseBlend>();
        return root;
    }

    /// <summary>The free view's orbiting camera.</summary>
    public static OrbitCamera FreeCamera()
    {
        GameObject camera = GameObject.CreateTemplate("Free Camera");
        Camera lens = camera.AddComponent<Camera>();
        lens.fieldOfView = 60f;
        lens.nearClipPlane = 0.2f;
        lens.farClipPlane = 900f;
        camera.AddComponent<AudioListener>();
        OrbitCamera orbit = camera.AddComponent<OrbitCamera>();
        orbit.y = 20f;
        return orbit;
    }

    private static void Rig(GameObject root)
    {
        GameObject rig = ModelKit.Child(root, RigName, new Vector3(0f, StandEye, 0f));
        FPSCamera fps = rig.AddComponent<FPSCamera>();
        fps.ThirdViewOffset = new Vector3(0.6f, 0.35f, -3f);
        fps.FreeViewOffset = new Vector3(0f, 1f, -6f);
        fps.HorizonSway = 0.02f;
        fps.VerticalSway = 0.02f;
        GameObject eye = ModelKit.Child(rig, CameraName, Vector3.Zero);
        eye.tag = Camera.MainCameraTag;
        Camera lens = eye.AddComponent<Camera>();
        lens.fieldOfView = 60f;
        lens.nearClipPlane = 0.05f;
        lens.farClipPlane = 900f;
        lens.depth = 1f;
        eye.AddComponent<AudioListener>();
        fps.MainCamera = lens;
        ItemSticker item = ModelKit.Child(rig, ItemViewName, Vector3.Zero).AddComponent<ItemSticker>();
        item.equipType = EquipType.FPSItemView;
        fps.FPSItemView = item;
        fps.RayPointer = ModelKit.Child(rig, PointerName, Vector3.Zero).transform;
    }

    /// <summary>
    /// Where equipment shows on the body: in the right hand (a gun points along the forearm, so it aims when the
    /// arm is raised), across the back, at the hip, on the head and chest. Each point is turned in its socket's
    /// frame, so a model shows the same whatever pose the body is in when it is attached.
    /// </summary>
    private static void Stickers(GameObject root)
    {
        Point(root, B.RightHandSocket, "Hands", EquipType.PrimaryUse, Vector3.Zero, Quat.AngleAxis(90f, Vector3.UnitX));
        Point(root, B.BackSocket, "Back Gun", EquipType.PrimaryGun, new Vector3(0f, 0f, -0.06f),
            Quat.AngleAxis(35f, Vector3.UnitZ) * Quat.AngleAxis(-90f, Vector3.UnitX));
        Point(root, B.BackSocket, "Backpack", EquipType.BackPack, Vector3.Zero, Quaternion.Identity);
        Point(root, B.HipSocket, "Holster", EquipType.SecondaryGun, Vector3.Zero, Quat.AngleAxis(90f, Vector3.UnitX));
        Point(root, B.HipSocket, "Sheath", EquipType.MeleeWeapon, new Vector3(-0.4f, 0f, 0f), Quat.AngleAxis(90f, Vector3.UnitX));
        Point(root, B.HipSocket, "Pouch", EquipType.Grenade, new Vector3(-0.2f, 0f, 0.12f), Quaternion.Identity);
        Point(root, B.HeadSocket, "Headgear", EquipType.Head, Vector3.Zero, Quaternion.Identity);
        Point(root, B.ChestSocket, "Armour", EquipType.Armor, Vector3.Zero, Quaternion.Identity);
    }

    private static void Point(GameObject root, string socket, string name, EquipType kind, Vector3 offset, Quaternion turn)
    {
        GameObject parent = DeadBodyModel.Find(root.transform, socket)!.gameObject;
        GameObject point = ModelKit.Child(parent, name, offset);
        point.transform.localRotation = turn;
        ItemSticker sticker = point.AddComponent<ItemSticker>();
        sticker.equipType = kind;
    }

    /// <summary>
    /// Hit zones follow the bones from outside the body's objects (which first person hides): the head counts
    /// double behind the headgear, the legs a little less.
    /// </summary>
    private static void Zones(GameObject hips)
    {
        Transform root = hips.transform.root;
        Zone(root, DeadBodyModel.Find(root, B.Head)!, "Head Zone", new Vector3(0f, 0.12f, 0f), new Vector3(0.26f, 0.28f, 0.28f), 2f, Sticker(root, "Headgear"));
        Zone(root, DeadBodyModel.Find(root, B.Spine)!, "Body Zone", new Vector3(0f, 0.28f, 0f), new Vector3(0.44f, 0.6f, 0.3f), 1f, Sticker(root, "Armour"));
        Zone(root, hips.transform, "Legs Zone", new Vector3(0f, -0.45f, 0f), new Vector3(0.38f, 0.95f, 0.3f), 0.8f, null);
    }

    private static ItemSticker? Sticker(Transform root, string name) => DeadBodyModel.Find(root, name)?.GetComponent<ItemSticker>();

    private static void Zone(Transform root, Transform bone, string name, Vector3 center, Vector3 size, float multiplier, ItemSticker? armour)
    {
        GameObject zone = ModelKit.Child(root.gameObject, name, Vector3.Zero);
        BoneFollower follow = zone.AddComponent<BoneFollower>();
        follow.Bone = bone;
        follow.Offset = center;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        HitMark mark = zone.AddComponent<HitMark>();
        mark.DamageMult = multiplier;
        mark.Armor = armour;
        mark.HitFX = Weapons.ImpactEffects.Body;
    }
}
