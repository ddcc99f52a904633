using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Extras;
using Korvo.Game.Items;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Templates;

/// <summary>
/// The computer-controlled shooters: people in three of the character looks, each starting with a gun in its
/// hands and armed further over time from item sets. They hunt objects tagged "Player"; their hit zones carry
/// the auto-fire tag, and their bodies are tagged "Enemy" so that shooters do not hunt each other.
/// </summary>
public static class BotTemplates
{
    public const string Tag = "Enemy";

    /// <summary>The tag of a round's shooters: the players' own.</summary>
    public const string RivalTag = "Player";
    public const string PointerName = "Pointer";
    public const string ViewName = "View";
    public const string MeleeSocket = "MeleeSocket";

    /// <summary>Eye height of the aim pointer, inside the head's hit zone so that the own head never blocks the view.</summary>
    public const float EyeHeight = 1.62f;

    /// <summary>One bot kind: its look, the gun it starts with, and the sets it is given later.</summary>
    public sealed record BotKind(string name, CharacterLook look, int startingGun, (int[] items, bool one, float next)[] sets);

    /// <summary>
    /// Rifleman in the ranger's helmet and vest, scout with a pistol, drifter with a shotgun. The first set
    /// comes 30–60 s after a bot appears, each next one its wait plus up to 9 s later.
    /// </summary>
    public static readonly BotKind[] Kinds =
    [
        new("Ranger", CharacterLooks.Ranger, CatalogueItem.AssaultRifle,
        [
            ([CatalogueItem.Helmet, CatalogueItem.Vest], false, 60f),
            ([CatalogueItem.SniperRifle, CatalogueItem.Shotgun], true, 60f),
        ]),
        new("Scout", CharacterLooks.Scout, CatalogueItem.Pistol,
        [
            ([CatalogueItem.AssaultRifle, CatalogueItem.Shotgun], true, 45f),
            ([CatalogueItem.Helmet, CatalogueItem.Vest, CatalogueItem.Knife], true, 60f),
        ]),
        new("Drifter", CharacterLooks.Drifter, CatalogueItem.Shotgun,
        [
            ([CatalogueItem.Knife, CatalogueItem.Vest], false, 30f),
            ([CatalogueItem.AssaultRifle, CatalogueItem.SniperRifle], true, 60f),
        ]),
    ];

    /// <summary>Template name of a bot kind.</summary>
    public static string NameOf(BotKind kind) => "Bot " + kind.name;

    /// <summary>Every bot template on a world's catalogue (templates refer to its item templates).</summary>
    public static GameObject[] Build(ItemData?[] catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var templates = new GameObject[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            templates[i] = Build(Kinds[i], catalogue);
        }

        return templates;
    }

    /// <summary>
    /// The same shooters for a battle-royale round, named "Rival …": tagged as players, so that they hunt one
    /// another as well as the people and count among the living until the last one standing has won.
    /// </summary>
    public static GameObject[] Rivals(ItemData?[] catalogue)
    {
        GameObject[] templates = Build(catalogue);
        for (int i = 0; i < templates.Length; i++)
        {
            templates[i].name = RivalNameOf(Kinds[i]);
            templates[i].tag = RivalTag;
        }

        return templates;
    }

    /// <summary>Template name of a round's shooter of a kind.</summary>
    public static string RivalNameOf(BotKind kind) => "Rival " + kind.name;

    public static GameObject Build(BotKind kind, ItemData?[] catalogue)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(catalogue);
        GameObject root = GameObject.CreateTemplate(NameOf(kind));
        root.layer = 2;
        root.tag = Tag;
        root.AddComponent<NetworkIdentity>();
        CharacterCapsule.Add(root);
        root.AddComponent<CharacterMotor>();
        NavMeshAgent agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.3f;
        agent.height = 1.8f;
        agent.stoppingDistance = 0.2f;
        // A shooter blown or carried far off the graph walks on from the open ground rather than standing lost.
        agent.returnToOpenGround = true;
        root.AddComponent<NavMeshAgentMover>();
        root.AddComponent<FPSRayActive>();
        AudioSource voice = root.AddComponent<AudioSource>();
        voice.spatialBlend = 1f;
        voice.minDistance = 2f;
        voice.maxDistance = 45f;
        voice.rolloffMode = AudioRolloffMode.Linear;
        // Far from the camera a bot's limbs are not posed: a round of a hundred and more stays within the frame.
        Animator animator = root.AddComponent<Animator>();
        animator.controller = Characters.PersonAnimations.Controller;
        // A bot's hit zones hang from its root, not its bones: a server nothing draws never poses it.
        animator.cullingMode = AnimatorCullingMode.CullCompletely;
        root.AddComponent<Characters.AirborneAnimation>();
        root.AddComponent<Characters.ReloadAnimation>();
        root.AddComponent<Characters.BodyMotion>();
        root.AddComponent<Characters.FootPlacement>();
        CharacterModel.BuildInto(root, kind.look);
        BlobShadow.Add(root, 0.4f, 0.4f);

        CharacterInventory inventory = root.AddComponent<CharacterInventory>();
        inventory.DefaultHand = Item(catalogue, CatalogueItem.Hands)?.ItemFPS;
        if (Item(catalogue, kind.startingGun) is { } gun)
        {
            inventory.StarterItems = [new ItemDataPackage { item = gun, Num = 1 }];
            inventory.EquipStarter = true;
        }

        HumanCharacter human = root.AddComponent<HumanCharacter>();
        human.MovementPreset = [new BodyStatePreset { MoveSpeed = 2.2f, MoveSpeedMax = 3.5f }];
        human.DeadReplacement = Characters.PlayerTemplates.FallenBody(kind.look);
        human.DeadReplaceLifeTime = 30f;

        // Heard coming: footsteps in the sound of the ground under them.
        Characters.CharacterSounds.SetSurfaceSteps(root.AddComponent<CharacterFootStep>());

        Stickers(root);
        GameObject view = ModelKit.Child(root, ViewName, new Vector3(0f, EyeHeight, 0.1f));
        view.AddComponent<ItemSticker>().equipType = EquipType.FPSItemView;
        view.AddComponent<AIWeapon>();
        ItemSticker? head = DeadBodyModel.Find(root.transform, B.HeadSocket)?.GetComponent<ItemSticker>();
        ItemSticker? chest = DeadBodyModel.Find(root.transform, B.ChestSocket)?.GetComponent<ItemSticker>();
        Zone(root, "Head Zone", new Vector3(0f, 1.68f, 0f), new Vector3(0.3f, 0.3f, 0.32f), 2f, head);
        Zone(root, "Body Zone", new Vector3(0f, 1.2f, 0f), new Vector3(0.55f, 0.66f, 0.34f), 1f, chest);
        Zone(root, "Legs Zone", new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.9f, 0.3f), 0.75f, null);

        AIItemStarter starter = root.AddComponent<AIItemStarter>();
        var sets = new List<ItemSet>();
        foreach ((int[] items, bool one, float next) in kind.sets)
        {
            var set = new ItemSet { RandomEquipOne = one, NextTime = next, Items = new ItemData?[items.Length] };
            for (int i = 0; i < items.Length; i++)
            {
                set.Items[i] = Item(catalogue, items[i]);
            }

            sets.Add(set);
        }

        starter.ItemSets = [.. sets];

        // The shooter comes last: it lends its pointer to the inventory when it is created.
        Transform pointer = ModelKit.Child(root, PointerName, new Vector3(0f, EyeHeight, 0f)).transform;
        AICharacterShooterNav brain = root.AddComponent<AICharacterShooterNav>();
        brain.Pointer = pointer;
        return root;
    }

    private static ItemData? Item(ItemData?[] catalogue, int index) => index >= 0 && index < catalogue.Length ? catalogue[index] : null;

    /// <summary>Attachment points on the model's sockets: hands, back, hip, head, chest and a knife sheath.</summary>
    private static void Stickers(GameObject root)
    {
        Sticker(root, B.RightHandSocket, EquipType.PrimaryUse);
        Sticker(root, B.BackSocket, EquipType.PrimaryGun);
        Sticker(root, B.HipSocket, EquipType.SecondaryGun);
        Sticker(root, B.HeadSocket, EquipType.Head);
        Sticker(root, B.ChestSocket, EquipType.Armor);
        if (DeadBodyModel.Find(root.transform, B.Hips) is { } hips)
        {
            GameObject sheath = ModelKit.Child(hips.gameObject, MeleeSocket, new Vector3(-0.2f, 0f, 0f));
            sheath.AddComponent<ItemSticker>().equipType = EquipType.MeleeWeapon;
        }
    }

    private static void Sticker(GameObject root, string socket, EquipType kind)
    {
        if (DeadBodyModel.Find(root.transform, socket) is { } point)
        {
            point.gameObject.AddComponent<ItemSticker>().equipType = kind;
        }
    }

    private static void Zone(GameObject root, string name, Vector3 at, Vector3 size, float multiplier, ItemSticker? armour)
    {
        GameObject zone = ModelKit.Child(root, name, at);
        zone.tag = Raycast.TargetTag;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        HitMark mark = zone.AddComponent<HitMark>();
        mark.DamageMult = multiplier;
        mark.Armor = armour;
        mark.HitFX = Weapons.ImpactEffects.Body;
    }
}
