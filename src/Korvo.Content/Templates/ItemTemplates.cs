using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Scenes.Behaviours;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>
/// Template trees for items: lying in the world, held in first person (arms and the item low on the right, in
/// the camera's frame), held by a character (at a hand socket) and worn (helmet, vest, backpack). Game templates
/// add their components to these roots.
/// </summary>
public static class ItemTemplates
{
    public const string ModelName = "Model";
    public const string ViewName = "View";
    public const string ArmsName = "Arms";
    public const string WeaponName = "Weapon";
    public const string MuzzleName = "Muzzle";
    public const string GlowName = "Glow";

    private static readonly Dictionary<ItemKind, Mesh> ArmMeshes = [];
    private static readonly Mesh GlowDisc = ModelKit.Mesh("Loot glow", b => b.AddCylinder(Vector3.Zero, 0.24f, 0.005f, Color.FromHex("#F2A93B").WithAlpha(0.18f), 12, capped: true));
    private static readonly Material GlowMaterial = new(Color.white, "Loot glow") { lit = false, transparent = true };

    /// <summary>The item lying on the ground: its model on its side (guns), bottom at the origin, bobbing gently over a faint glow.</summary>
    public static GameObject World(ItemKind kind)
    {
        var shape = ItemModels.Shape(kind);
        var root = GameObject.CreateTemplate($"{kind}");
        var rotation = ItemModels.IsGun(kind) || kind is ItemKind.Knife ? Quat.Euler(0f, 0f, 90f) : Quaternion.Identity;
        var turned = shape.bounds.Transformed(Matrix4x4.CreateFromQuaternion(rotation));
        var model = ModelKit.Child(root, ModelName, new Vector3(-turned.center.X, -turned.min.Y + 0.02f, -turned.center.Z), shape.merged);
        model.transform.localRotation = rotation;
        model.AddComponent<LootBob>();
        ModelKit.Child(root, GlowName, new Vector3(0f, 0.01f, 0f), GlowDisc, GlowMaterial);
        return root;
    }

    /// <summary>
    /// The first-person view: "View" (moved by sway and recoil) holding "Arms" and, at the hold point, "Weapon"
    /// with one child per part (so a magazine or a pump can move) and an empty "Muzzle" at the barrel's end.
    /// The root sits at the camera.
    /// </summary>
    public static GameObject FirstPerson(ItemKind kind)
    {
        var shape = ItemModels.Shape(kind);
        var root = GameObject.CreateTemplate($"FP {kind}");
        var view = ModelKit.Child(root, ViewName, Vector3.Zero);
        ModelKit.Child(view, ArmsName, Vector3.Zero, Arms(kind));
        var (hold, tilt) = HoldPose(kind);
        var weapon = ModelKit.Child(view, WeaponName, hold);
        weapon.transform.localRotation = tilt;
        if (kind is not ItemKind.Hands and not ItemKind.Helmet and not ItemKind.Vest and not ItemKind.Backpack)
        {
            AddParts(weapon, shape, HeldScale(kind));
        }

        return root;
    }

    /// <summary>The item in a character's hand, for attaching at <see cref="CharacterBones.RightHandSocket"/>.</summary>
    public static GameObject Held(ItemKind kind)
    {
        var root = GameObject.CreateTemplate($"Held {kind}");
        AddParts(root, ItemModels.Shape(kind), HeldScale(kind));
        return root;
    }

    /// <summary>Headwear, a vest or a backpack placed for its attachment point (head, chest or back socket).</summary>
    public static GameObject Worn(ItemKind kind)
    {
        var offset = kind switch
        {
            ItemKind.Helmet => new Vector3(0f, -0.03f, 0f),
            ItemKind.Vest => new Vector3(0f, -0.15f, -0.13f),
            ItemKind.Backpack => new Vector3(0f, -0.21f, 0f),
            _ => throw new ArgumentException($"{kind} is not worn", nameof(kind)),
        };
        var root = GameObject.CreateTemplate($"Worn {kind}");
        ModelKit.Child(root, ModelName, offset, ItemModels.Shape(kind).merged);
        return root;
    }

    /// <summary>Which attachment point a worn item goes on.</summary>
    public static string WornSocket(ItemKind kind) => kind switch
    {
        ItemKind.Helmet => CharacterBones.HeadSocket,
        ItemKind.Vest => CharacterBones.ChestSocket,
        ItemKind.Backpack => CharacterBones.BackSocket,
        _ => CharacterBones.RightHandSocket,
    };

    private static void AddParts(GameObject parent, ItemShape shape, float scale)
    {
        foreach (var (name, mesh) in shape.parts)
        {
            var part = ModelKit.Child(parent, name, Vector3.Zero, mesh);
            part.transform.localScale = new Vector3(scale);
        }

        ModelKit.Child(parent, MuzzleName, shape.muzzle * scale);
    }

    // Placeable kits are big in the world; in the hands they show smaller.
    private static float HeldScale(ItemKind kind) => kind is ItemKind.Wall or ItemKind.Door ? 0.5f : 1f;

    private static (Vector3 position, Quaternion rotation) HoldPose(ItemKind kind) => kind switch
    {
        ItemKind.Pistol => (new Vector3(0.14f, -0.16f, 0.36f), Quat.Euler(0f, -4f, 0f)),
        ItemKind.AssaultRifle or ItemKind.Shotgun => (new Vector3(0.16f, -0.21f, 0.36f), Quat.Euler(-2f, -4f, 0f)),
        ItemKind.SniperRifle => (new Vector3(0.16f, -0.22f, 0.34f), Quat.Euler(-2f, -4f, 0f)),
        ItemKind.Knife => (new Vector3(0.16f, -0.17f, 0.32f), Quat.Euler(-25f, -10f, 0f)),
        ItemKind.Wood or ItemKind.Stone or ItemKind.Wall or ItemKind.Door => (new Vector3(0.1f, -0.28f, 0.45f), Quat.Euler(0f, -20f, 0f)),
        _ => (new Vector3(0.14f, -0.17f, 0.32f), Quat.Euler(0f, -15f, 0f)),
    };

    /// <summary>Forearms and hands reaching from below the view to the grip (and to the fore-grip of two-handed guns).</summary>
    private static Mesh Arms(ItemKind kind)
    {
        lock (ArmMeshes)
        {
            if (ArmMeshes.TryGetValue(kind, out var mesh))
            {
                return mesh;
            }

            var (hold, tilt) = HoldPose(kind);
            var shape = ItemModels.Shape(kind);
            mesh = ModelKit.Mesh($"FP arms {kind}", b =>
            {
                var grip = kind is ItemKind.Hands or ItemKind.Helmet or ItemKind.Vest or ItemKind.Backpack ? new Vector3(0.16f, -0.2f, 0.36f) : hold;
                Arm(b, new Vector3(0.3f, -0.45f, 0.02f), grip);
                if (shape.support is { } support && kind != ItemKind.Hands)
                {
                    Arm(b, new Vector3(-0.12f, -0.48f, 0.08f), hold + Vector3.Transform(support, tilt));
                }
                else if (kind is ItemKind.Hands or ItemKind.Wood or ItemKind.Stone or ItemKind.Wall or ItemKind.Door)
                {
                    Arm(b, new Vector3(-0.3f, -0.45f, 0.02f), new Vector3(-0.14f, -0.2f, 0.36f));
                }
            });
            ArmMeshes[kind] = mesh;
            return mesh;
        }
    }

    private static void Arm(MeshBuilder b, Vector3 elbow, Vector3 hand)
    {
        var wrist = hand + Vector3.Normalize(elbow - hand) * 0.06f;
        ModelKit.Rod(b, elbow, wrist, 0.045f, ItemModels.Sleeve, 7, 0.038f);
        ModelKit.Rod(b, wrist + Vector3.Normalize(elbow - hand) * 0.03f, wrist, 0.036f, ItemModels.Skin, 7);
        ModelKit.Ball(b, hand + new Vector3(0f, -0.01f, 0f), new Vector3(0.038f, 0.045f, 0.05f), ItemModels.Skin, 0);
    }
}
