/*
 * Builds each item's shape from boxes, rods, balls and cylinders, and keeps it for later requests.
 * Shape is the way in: under a lock it looks the kind up in the cache and, on a miss, has Build
 * switch to the case that draws it. A case adds named parts to a new ItemShape, each becoming its
 * own mesh, and the guns and the knife also set points on it. AmmoBox draws the four ammunition
 * kinds, which differ in colour and number of rounds. Callers asking for the same kind share one
 * ItemShape, so a change to its points reaches them all.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art.Nature;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>
/// The shapes of the items, as named parts in the item's own frame: the grip at the origin, a weapon's barrel
/// along +z and its top up +y. Weapons read by silhouette: the pistol short, the rifle with a curved magazine,
/// the shotgun with its pump, the sniper long with a scope. Meshes are made once.
/// </summary>
public static class ItemModels
{
    /// <summary>
    /// Part names double as the keys by which a part is found in ItemShape.parts, and they end up
    /// in the mesh name, as in "Pistol Body". Every kind has a Body. Magazine exists on the pistol,
    /// assault rifle and sniper rifle, Pump on the shotgun, Scope on the sniper rifle and Pin on
    /// the grenade, so a search for those must allow for no match.
    /// </summary>
    public const string BodyPart = "Body";
    public const string MagazinePart = "Magazine";
    public const string PumpPart = "Pump";
    public const string ScopePart = "Scope";
    public const string PinPart = "Pin";

    /// <summary>
    /// Colours used by several items, so a change here recolours each of them. Shades are derived
    /// with Scaled at the point of use, such as the shotgun's pump at 0.9 of GunWood, and follow
    /// along.
    /// </summary>
    public static readonly Color Gunmetal = Color.FromHex("#3A3D40");
    public static readonly Color DarkMetal = Color.FromHex("#26282A");
    public static readonly Color Steel = Color.FromHex("#A4AAB0");
    public static readonly Color GunWood = Color.FromHex("#7A5232");
    public static readonly Color Polymer = Color.FromHex("#4A5038");
    public static readonly Color Brass = Color.FromHex("#C8A040");
    public static readonly Color Skin = Color.FromHex("#E0B48C");
    public static readonly Color Sleeve = Color.FromHex("#3E4A3A");

    /// <summary>
    /// Filled on demand by Shape and never emptied, so it holds at most one entry per kind. Touch
    /// it only inside the lock.
    /// </summary>
    private static readonly Dictionary<ItemKind, ItemShape> Cache = [];

    /// <summary>The named parts and points of an item.</summary>
    public static ItemShape Shape(ItemKind kind)
    {
        // Dictionary does not support reads during a write, so lookup and insertion share one
        // lock. Building inside it also keeps two threads from making the same kind twice, at the
        // price that a request for any other kind waits meanwhile.
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var shape))
            {
                // Build runs before the entry is stored, so a kind that throws leaves nothing
                // behind in the cache and throws again on the next request.
                Cache[kind] = shape = Build(kind);
            }

            return shape;
        }
    }

    /// <summary>
    /// These four are also the kinds for which Build sets both muzzle and support. A non-default
    /// muzzle is no test for a gun, since the knife sets one for its tip.
    /// </summary>
    public static bool IsGun(ItemKind kind) => kind is ItemKind.Pistol or ItemKind.AssaultRifle or ItemKind.Shotgun or ItemKind.SniperRifle;

    /// <summary>
    /// Makes a new shape on each call; only Shape should call it, so that meshes are reused. Boxes
    /// are given by centre and full size, rods by their two ends and a radius, cylinders by the
    /// centre of their base, a radius and a height. Lengths are in metres and angles in radians.
    /// </summary>
    private static ItemShape Build(ItemKind kind)
    {
        // Until a case sets them, muzzle is the origin and support is null. Parts are listed and
        // merged in the order the case adds them.
        var s = new ItemShape(kind);
        switch (kind)
        {
            case ItemKind.Hands:
                s.Part(BodyPart, b =>
                {
                    // The two blocks lie at x −0.05 and 0.05 and are 0.07 wide, which leaves a gap
                    // of 0.03 between them. The second sits 1 cm further forward, so the pair is
                    // not a mirror image.
                    ModelKit.Box(b, new Vector3(-0.05f, 0.02f, 0f), new Vector3(0.07f, 0.04f, 0.1f), Sleeve);
                    ModelKit.Box(b, new Vector3(0.05f, 0.02f, 0.01f), new Vector3(0.07f, 0.04f, 0.1f), Sleeve);
                });
                break;
            case ItemKind.Knife:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Box(b, new Vector3(0f, 0f, -0.02f), new Vector3(0.026f, 0.032f, 0.1f), DarkMetal);
                    ModelKit.Box(b, new Vector3(0f, 0f, 0.035f), new Vector3(0.065f, 0.012f, 0.014f), Gunmetal);
                    ModelKit.Box(b, new Vector3(0f, 0.003f, 0.12f), new Vector3(0.006f, 0.03f, 0.16f), Steel);
                    // A short turned piece ends the blade in a point. The blade box reaches z =
                    // 0.12 + 0.08 = 0.2, and this one starts at about 0.19, so the two overlap and
                    // no gap shows.
                    ModelKit.Box(b, new Vector3(0f, -0.004f, 0.205f), new Vector3(0.005f, 0.02f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), Steel);
                });
                // The tip piece's far end before its turn: 0.205 + 0.03 / 2 = 0.22. Move it along
                // if the blade changes length.
                s.muzzle = new Vector3(0f, 0f, 0.22f);
                break;
            case ItemKind.Pistol:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Box(b, new Vector3(0f, 0.075f, 0.05f), new Vector3(0.032f, 0.034f, 0.19f), DarkMetal);
                    ModelKit.Box(b, new Vector3(0f, 0.05f, 0.04f), new Vector3(0.03f, 0.026f, 0.16f), Gunmetal);
                    ModelKit.Box(b, new Vector3(0f, 0f, -0.012f), new Vector3(0.031f, 0.11f, 0.046f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.26f), Gunmetal);
                    ModelKit.Box(b, new Vector3(0f, 0.022f, 0.05f), new Vector3(0.012f, 0.026f, 0.045f), DarkMetal);
                    ModelKit.Box(b, new Vector3(0f, 0.096f, -0.035f), new Vector3(0.02f, 0.01f, 0.01f), DarkMetal);
                });
                // Uses the same −0.26 angle as the grip, so the two stay parallel; change both
                // together. Before the turn it reaches y −0.06 where the grip ends at −0.055, so
                // its base shows below.
                s.Part(MagazinePart, b => ModelKit.Box(b, new Vector3(0f, -0.045f, -0.025f), new Vector3(0.024f, 0.03f, 0.034f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.26f), DarkMetal));
                // At the height of the upper box and 5 mm past its front end (0.05 + 0.095 =
                // 0.145), so a flash placed here starts outside the metal.
                s.muzzle = new Vector3(0f, 0.075f, 0.15f);
                s.support = new Vector3(-0.02f, -0.02f, -0.005f);
                break;
            case ItemKind.AssaultRifle:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Box(b, new Vector3(0f, 0.06f, 0.08f), new Vector3(0.05f, 0.08f, 0.32f), Gunmetal);
                    ModelKit.Rod(b, new Vector3(0f, 0.07f, 0.24f), new Vector3(0f, 0.07f, 0.62f), 0.012f, DarkMetal);
                    ModelKit.Box(b, new Vector3(0f, 0.065f, 0.33f), new Vector3(0.056f, 0.06f, 0.2f), Polymer);
                    ModelKit.Box(b, new Vector3(0f, 0.045f, -0.2f), new Vector3(0.045f, 0.09f, 0.24f), Polymer);
                    ModelKit.Box(b, new Vector3(0f, -0.03f, 0f), new Vector3(0.034f, 0.1f, 0.045f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), Polymer);
                    ModelKit.Box(b, new Vector3(0f, 0.115f, 0.02f), new Vector3(0.02f, 0.03f, 0.08f), DarkMetal);
                    ModelKit.Box(b, new Vector3(0f, 0.1f, 0.5f), new Vector3(0.008f, 0.04f, 0.012f), DarkMetal);
                });
                s.Part(MagazinePart, b =>
                {
                    // Two straight boxes at 0.15 and 0.45 radians stand in for the curve. Before
                    // turning, the upper one ends at y −0.07 and the lower one begins at −0.06,
                    // and this overlap of 1 cm hides the joint at the bend.
                    ModelKit.Box(b, new Vector3(0f, -0.025f, 0.15f), new Vector3(0.03f, 0.09f, 0.055f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.15f), DarkMetal);
                    ModelKit.Box(b, new Vector3(0f, -0.095f, 0.175f), new Vector3(0.03f, 0.07f, 0.055f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f), DarkMetal);
                });
                // On the barrel's axis, 1 cm beyond its end at z 0.62. The shotgun and the sniper
                // rifle keep the same 1 cm, so a longer barrel needs its muzzle moved too.
                s.muzzle = new Vector3(0f, 0.07f, 0.63f);
                // Just under the fore-end box, whose underside is at 0.065 − 0.03 = 0.035, and
                // near the middle of its length.
                s.support = new Vector3(0f, 0.03f, 0.32f);
                break;
            case ItemKind.Shotgun:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Box(b, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.05f, 0.07f, 0.22f), Gunmetal);
                    ModelKit.Rod(b, new Vector3(0f, 0.075f, 0.16f), new Vector3(0f, 0.075f, 0.72f), 0.017f, DarkMetal);
                    ModelKit.Rod(b, new Vector3(0f, 0.038f, 0.16f), new Vector3(0f, 0.038f, 0.6f), 0.013f, DarkMetal);
                    ModelKit.Box(b, new Vector3(0f, 0.02f, -0.22f), new Vector3(0.046f, 0.1f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f), GunWood);
                    ModelKit.Box(b, new Vector3(0f, -0.02f, -0.02f), new Vector3(0.034f, 0.08f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), GunWood);
                });
                // A part of its own, so it can be moved apart from the body. It encloses the lower
                // tube (y 0.038, up to z 0.6) and covers z 0.3 to 0.46, which leaves bare tube on
                // both sides of it.
                s.Part(PumpPart, b => ModelKit.Box(b, new Vector3(0f, 0.04f, 0.38f), new Vector3(0.056f, 0.048f, 0.16f), GunWood.Scaled(0.9f)));
                s.muzzle = new Vector3(0f, 0.075f, 0.73f);
                // Below the middle of the pump, at the same z of 0.38 and 1 mm under its lower
                // face. The point is fixed in the item's frame and does not follow the pump if
                // that is moved.
                s.support = new Vector3(0f, 0.015f, 0.38f);
                break;
            case ItemKind.SniperRifle:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Box(b, new Vector3(0f, 0.06f, 0.08f), new Vector3(0.05f, 0.07f, 0.3f), Gunmetal);
                    // The last argument is the radius at the far end: the barrel narrows from
                    // 0.014 to 0.011.
                    ModelKit.Rod(b, new Vector3(0f, 0.07f, 0.23f), new Vector3(0f, 0.07f, 0.98f), 0.014f, DarkMetal, 6, 0.011f);
                    ModelKit.Box(b, new Vector3(0f, 0.03f, -0.23f), new Vector3(0.05f, 0.11f, 0.34f), Polymer);
                    ModelKit.Box(b, new Vector3(0f, 0.095f, -0.2f), new Vector3(0.04f, 0.03f, 0.16f), Polymer.Scaled(0.9f));
                    ModelKit.Box(b, new Vector3(0f, -0.03f, 0f), new Vector3(0.034f, 0.09f, 0.045f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f), Polymer);
                    ModelKit.Rod(b, new Vector3(0.025f, 0.08f, 0.0f), new Vector3(0.07f, 0.06f, 0.0f), 0.007f, Steel, 5);
                });
                s.Part(MagazinePart, b => ModelKit.Box(b, new Vector3(0f, 0.01f, 0.12f), new Vector3(0.03f, 0.05f, 0.06f), DarkMetal));
                s.Part(ScopePart, b =>
                {
                    ModelKit.Rod(b, new Vector3(0f, 0.135f, -0.04f), new Vector3(0f, 0.135f, 0.26f), 0.021f, DarkMetal, 8);
                    ModelKit.Rod(b, new Vector3(0f, 0.135f, -0.06f), new Vector3(0f, 0.135f, -0.02f), 0.027f, DarkMetal, 8);
                    ModelKit.Rod(b, new Vector3(0f, 0.135f, 0.24f), new Vector3(0f, 0.135f, 0.3f), 0.03f, DarkMetal, 8);
                    // The two mounts span y 0.09 to 0.12, overlapping both the body's top (0.095)
                    // and the underside of the tube (0.135 − 0.021 = 0.114). Raising the scope
                    // means making them taller, or it floats.
                    ModelKit.Box(b, new Vector3(0f, 0.105f, 0.02f), new Vector3(0.016f, 0.03f, 0.02f), Gunmetal);
                    ModelKit.Box(b, new Vector3(0f, 0.105f, 0.19f), new Vector3(0.016f, 0.03f, 0.02f), Gunmetal);
                    // The lens covers z 0.299 to 0.303, so it pokes 3 mm out of the front ring
                    // that ends at 0.3; flush with it, the two faces would flicker. Half its
                    // diagonal, about 0.028, stays within the ring's radius of 0.03.
                    ModelKit.Box(b, new Vector3(0f, 0.135f, 0.301f), new Vector3(0.04f, 0.04f, 0.004f), Color.FromHex("#5FA3BF"));
                });
                s.muzzle = new Vector3(0f, 0.07f, 0.99f);
                s.support = new Vector3(0f, 0.02f, 0.34f);
                break;
            case ItemKind.Grenade:
                s.Part(BodyPart, b =>
                {
                    // Centre height equals the vertical radius, so the ball's lowest point is at y
                    // 0 and the grenade stands on its origin. The apple is placed the same way.
                    ModelKit.Ball(b, new Vector3(0f, 0.042f, 0f), new Vector3(0.033f, 0.042f, 0.033f), Polymer);
                    b.AddCylinder(new Vector3(0f, 0.078f, 0f), 0.013f, 0.022f, DarkMetal, 6);
                    ModelKit.Box(b, new Vector3(0.025f, 0.065f, 0f), new Vector3(0.008f, 0.055f, 0.013f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f), Steel);
                });
                // Kept out of the body so that the pin can be hidden or moved alone.
                s.Part(PinPart, b => ModelKit.Box(b, new Vector3(-0.022f, 0.09f, 0f), new Vector3(0.004f, 0.025f, 0.025f), Steel));
                break;
            case ItemKind.PistolAmmo:
                AmmoBox(s, Color.FromHex("#3E5566"), 3);
                break;
            case ItemKind.RifleAmmo:
                AmmoBox(s, Color.FromHex("#5A6B3A"), 4);
                break;
            case ItemKind.ShotgunAmmo:
                AmmoBox(s, Color.FromHex("#8C3B34"), 3);
                break;
            case ItemKind.SniperAmmo:
                AmmoBox(s, DarkMetal, 2);
                break;
            case ItemKind.Bandage:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Rod(b, new Vector3(-0.03f, 0.032f, 0f), new Vector3(0.03f, 0.032f, 0f), 0.032f, Color.FromHex("#F2EEE6"), 10);
                    // The loose end lies flat on y 0 and starts at z 0.025, under the roll of
                    // radius 0.032, so it seems to unwind from it.
                    ModelKit.Box(b, new Vector3(0f, 0.002f, 0.06f), new Vector3(0.055f, 0.004f, 0.07f), Color.FromHex("#E8E2D6"));
                });
                break;
            case ItemKind.FirstAidKit:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Box(b, new Vector3(0f, 0.045f, 0f), new Vector3(0.24f, 0.09f, 0.17f), Color.FromHex("#F0ECE4"));
                    // Two crossed bars form the sign. They are sunk 1 mm into the lid at y 0.09
                    // and rise 3 mm above it. Where they overlap their faces coincide, which stays
                    // invisible only while both have the same colour.
                    ModelKit.Box(b, new Vector3(0f, 0.091f, 0f), new Vector3(0.1f, 0.004f, 0.03f), Color.FromHex("#C0392B"));
                    ModelKit.Box(b, new Vector3(0f, 0.091f, 0f), new Vector3(0.03f, 0.004f, 0.1f), Color.FromHex("#C0392B"));
                    ModelKit.Box(b, new Vector3(0f, 0.045f, 0.086f), new Vector3(0.24f, 0.012f, 0.004f), Color.FromHex("#C0392B"));
                    ModelKit.Box(b, new Vector3(0f, 0.1f, 0f), new Vector3(0.08f, 0.015f, 0.015f), DarkMetal);
                });
                break;
            case ItemKind.Pills:
                s.Part(BodyPart, b =>
                {
                    b.AddCylinder(Vector3.Zero, 0.022f, 0.07f, Color.FromHex("#D98A2B"), 8);
                    b.AddCylinder(new Vector3(0f, 0.07f, 0f), 0.024f, 0.02f, Color.FromHex("#F2EEE6"), 8);
                    // The label is an open sleeve, 0.5 mm wider than the bottle so that it covers
                    // the surface instead of flickering with it. Its side count matches the
                    // bottle's, so the flat faces line up and that small margin is enough.
                    b.AddCylinder(new Vector3(0f, 0.02f, 0f), 0.0225f, 0.03f, Color.FromHex("#F2EEE6"), 8, capped: false);
                });
                break;
            case ItemKind.CannedFood:
                s.Part(BodyPart, b =>
                {
                    b.AddCylinder(Vector3.Zero, 0.04f, 0.1f, Steel, 10);
                    b.AddCylinder(new Vector3(0f, 0.02f, 0f), 0.041f, 0.06f, Color.FromHex("#B8402E"), 10, capped: false);
                    // Three nested sleeves need rising radii, 0.04, 0.041 and 0.0415, for the band
                    // to show on the label and the label on the can.
                    b.AddCylinder(new Vector3(0f, 0.04f, 0f), 0.0415f, 0.02f, Color.FromHex("#F2D8A0"), 10, capped: false);
                });
                break;
            case ItemKind.Bread:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Ball(b, new Vector3(0f, 0.045f, 0f), new Vector3(0.07f, 0.05f, 0.13f), Color.FromHex("#C08A48"));
                    // Slashes at z −0.05, 0 and 0.05. The loaf's top falls from 0.095 in the
                    // middle to about 0.091 at the outer two, so these stand out a little more.
                    for (var k = -1; k <= 1; k++)
                    {
                        ModelKit.Box(b, new Vector3(0f, 0.092f, k * 0.05f), new Vector3(0.06f, 0.006f, 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), Color.FromHex("#8A5A2A"));
                    }
                });
                break;
            case ItemKind.Water:
                s.Part(BodyPart, b =>
                {
                    b.AddCylinder(Vector3.Zero, 0.035f, 0.17f, Color.FromHex("#8CC4E0"), 10);
                    // The shoulder starts where the body ends (0.17) and narrows to 0.014 at y
                    // 0.21, where the cap of radius 0.015 just covers its rim.
                    b.AddCylinder(new Vector3(0f, 0.17f, 0f), 0.035f, 0.04f, Color.FromHex("#8CC4E0"), 10, topRadius: 0.014f);
                    b.AddCylinder(new Vector3(0f, 0.21f, 0f), 0.015f, 0.02f, Color.FromHex("#2F6BA8"), 8);
                    b.AddCylinder(new Vector3(0f, 0.06f, 0f), 0.0355f, 0.05f, Color.FromHex("#F2EEE6"), 10, capped: false);
                });
                break;
            case ItemKind.Helmet:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Ball(b, new Vector3(0f, 0.03f, 0f), new Vector3(0.135f, 0.11f, 0.145f), Polymer);
                    // The brim's radius of 0.15 must stay above the shell's largest, 0.145 along
                    // z, or it vanishes inside the shell at front and back.
                    b.AddCylinder(new Vector3(0f, 0f, 0f), 0.15f, 0.025f, Polymer.Scaled(0.85f), 10);
                });
                break;
            case ItemKind.Vest:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Box(b, new Vector3(0f, 0.15f, 0.1f), new Vector3(0.4f, 0.3f, 0.05f), Polymer);
                    ModelKit.Box(b, new Vector3(0f, 0.15f, -0.1f), new Vector3(0.4f, 0.3f, 0.05f), Polymer);
                    // The straps rest on the plates' top edge at y 0.3 and run from z −0.12 to
                    // 0.12, which bridges the gap between front and back.
                    ModelKit.Box(b, new Vector3(-0.17f, 0.32f, 0f), new Vector3(0.07f, 0.04f, 0.24f), Polymer.Scaled(0.9f));
                    ModelKit.Box(b, new Vector3(0.17f, 0.32f, 0f), new Vector3(0.07f, 0.04f, 0.24f), Polymer.Scaled(0.9f));
                    for (var k = -1; k <= 1; k++)
                    {
                        // Pouches 0.09 wide at a spacing of 0.11 leave 2 cm between them, and each
                        // sinks 1 cm into the front plate.
                        ModelKit.Box(b, new Vector3(k * 0.11f, 0.08f, 0.135f), new Vector3(0.09f, 0.1f, 0.04f), Polymer.Scaled(0.85f));
                    }
                });
                break;
            case ItemKind.Backpack:
                s.Part(BodyPart, b =>
                {
                    var c = Color.FromHex("#6B5A3A");
                    ModelKit.Box(b, new Vector3(0f, 0.19f, 0f), new Vector3(0.3f, 0.38f, 0.16f), c);
                    ModelKit.Box(b, new Vector3(0f, 0.37f, 0f), new Vector3(0.31f, 0.05f, 0.17f), c.Scaled(0.8f));
                    // The pocket is on the −z side and the straps below on +z, so +z is the side
                    // that goes against the wearer's back.
                    ModelKit.Box(b, new Vector3(0f, 0.09f, -0.09f), new Vector3(0.22f, 0.13f, 0.05f), c.Scaled(0.9f));
                    ModelKit.Box(b, new Vector3(-0.1f, 0.2f, 0.085f), new Vector3(0.04f, 0.28f, 0.015f), DarkMetal);
                    ModelKit.Box(b, new Vector3(0.1f, 0.2f, 0.085f), new Vector3(0.04f, 0.28f, 0.015f), DarkMetal);
                });
                break;
            case ItemKind.Wood:
                s.Part(BodyPart, b =>
                {
                    var bark = TreeBuilder.Bark;
                    ModelKit.Rod(b, new Vector3(-0.25f, 0.06f, -0.06f), new Vector3(0.25f, 0.06f, -0.06f), 0.06f, bark, 7);
                    ModelKit.Rod(b, new Vector3(-0.24f, 0.06f, 0.065f), new Vector3(0.26f, 0.06f, 0.065f), 0.06f, bark.Scaled(1.1f), 7);
                    // The third log lies in the groove between the lower two: its centre is about
                    // 0.117 from theirs, against radii adding up to 0.115, so it all but touches
                    // them. Thicker logs must be spaced anew.
                    ModelKit.Rod(b, new Vector3(-0.22f, 0.16f, 0f), new Vector3(0.24f, 0.16f, 0f), 0.055f, bark.Scaled(0.95f), 7);
                });
                break;
            case ItemKind.Stone:
                s.Part(BodyPart, b => RockBuilder.AddRock(b, Vector3.Zero, new Vector3(0.28f, 0.18f, 0.22f), Art.Palette.Rock, 17u));
                break;
            case ItemKind.Wall:
                s.Part(BodyPart, b =>
                {
                    for (var k = 0; k < 4; k++)
                    {
                        // A step of 0.032 for planks 0.03 thick leaves a 2 mm gap, and alternating
                        // shades keep the four apart. The stack ends at y 0.126, which the two
                        // metal bands below overreach on top and at the sides.
                        ModelKit.Box(b, new Vector3(0f, 0.015f + (k * 0.032f), 0f), new Vector3(0.2f, 0.03f, 1f), k % 2 == 0 ? Art.Palette.Timber : Art.Palette.Timber.Scaled(1.12f));
                    }

                    ModelKit.Box(b, new Vector3(0f, 0.065f, -0.3f), new Vector3(0.21f, 0.14f, 0.03f), DarkMetal);
                    ModelKit.Box(b, new Vector3(0f, 0.065f, 0.3f), new Vector3(0.21f, 0.14f, 0.03f), DarkMetal);
                });
                break;
            case ItemKind.Door:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Box(b, new Vector3(0f, 0.025f, 0f), new Vector3(0.45f, 0.05f, 0.95f), Art.Palette.Timber);
                    ModelKit.Box(b, new Vector3(0f, 0.055f, 0f), new Vector3(0.35f, 0.012f, 0.8f), Art.Palette.DarkTimber);
                    // The knob is held by the raised panel: its inner edge at x 0.165 reaches
                    // under the panel's rim at 0.175, while its base at y 0.055 clears the slab.
                    ModelKit.Box(b, new Vector3(0.18f, 0.07f, 0.05f), new Vector3(0.03f, 0.03f, 0.03f), Brass);
                });
                break;
            case ItemKind.Apple:
                s.Part(BodyPart, b =>
                {
                    ModelKit.Ball(b, new Vector3(0f, 0.04f, 0f), new Vector3(0.042f, 0.04f, 0.042f), Color.FromHex("#B8302A"));
                    ModelKit.Rod(b, new Vector3(0f, 0.075f, 0f), new Vector3(0.005f, 0.1f, 0f), 0.004f, Art.Palette.DarkTimber, 4);
                    ModelKit.Box(b, new Vector3(0.015f, 0.092f, 0f), new Vector3(0.022f, 0.003f, 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f), Art.Palette.Leaves);
                });
                break;
            case ItemKind.RawMeat:
            case ItemKind.CookedMeat:
                // Raw and cooked meat share one model and differ only in this colour, but each
                // kind still gets its own cached shape and mesh.
                var flesh = kind == ItemKind.RawMeat ? Color.FromHex("#B8424A") : Color.FromHex("#7A4424");
                s.Part(BodyPart, b =>
                {
                    ModelKit.Ball(b, new Vector3(0f, 0.03f, 0f), new Vector3(0.07f, 0.03f, 0.05f), flesh);
                    ModelKit.Rod(b, new Vector3(0.05f, 0.03f, 0f), new Vector3(0.11f, 0.03f, 0f), 0.008f, Color.FromHex("#EDE6D6"), 5);
                    ModelKit.Ball(b, new Vector3(0.115f, 0.03f, 0f), new Vector3(0.014f, 0.014f, 0.014f), Color.FromHex("#EDE6D6"));
                });
                break;
            case ItemKind.Campfire:
                s.Part(BodyPart, b =>
                {
                    var bark = TreeBuilder.Bark;
                    // Both logs lie at the same height and cross at the centre, passing through
                    // each other there.
                    ModelKit.Rod(b, new Vector3(-0.2f, 0.05f, -0.05f), new Vector3(0.2f, 0.05f, 0.05f), 0.04f, bark, 6);
                    ModelKit.Rod(b, new Vector3(-0.2f, 0.05f, 0.05f), new Vector3(0.2f, 0.05f, -0.05f), 0.04f, bark.Scaled(1.1f), 6);
                    RockBuilder.AddRock(b, new Vector3(0f, 0.04f, 0.16f), new Vector3(0.08f, 0.06f, 0.07f), Art.Palette.Rock, 5u);
                    RockBuilder.AddRock(b, new Vector3(0f, 0.04f, -0.16f), new Vector3(0.08f, 0.06f, 0.07f), Art.Palette.Rock, 9u);
                });
                break;
            default:
                // Each ItemKind member has a case above, so this is reached by a newly added
                // member without one or by a number cast to the enum.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        return s;
    }

    /// <summary>
    /// Adds the whole Body part for an ammunition kind. With no rounds it would draw just the box
    /// and its label.
    /// </summary>
    private static void AmmoBox(ItemShape s, Color box, int rounds)
    {
        s.Part(BodyPart, b =>
        {
            ModelKit.Box(b, new Vector3(0f, 0.035f, 0f), new Vector3(0.12f, 0.07f, 0.08f), box);
            // The label is sunk 0.5 mm into the front face at z 0.04 and stands 2.5 mm out of it.
            ModelKit.Box(b, new Vector3(0f, 0.035f, 0.041f), new Vector3(0.1f, 0.025f, 0.003f), Color.FromHex("#E8DFCC"));
            for (var k = 0; k < rounds; k++)
            {
                // The row starts at a fixed x and grows to one side: four rounds stand at −0.035,
                // −0.01, 0.015 and 0.04. A fifth would be at 0.065, beyond the box's edge at 0.06,
                // so four is the limit at this spacing.
                var x = -0.035f + (k * 0.025f);
                ModelKit.Rod(b, new Vector3(x, 0.07f, 0f), new Vector3(x, 0.105f, 0f), 0.007f, Brass, 5);
            }
        });
    }
}
