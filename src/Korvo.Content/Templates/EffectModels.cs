using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>
/// Shapes of the short-lived effects: a muzzle flash (a bright star), a tracer (thin and long), hit sparks
/// (no blood), a smoke puff and an explosion's fireball. Bright ones are unlit and ignore fog. The game
/// scales, fades and removes them.
/// </summary>
public static class EffectModels
{
    private static readonly Color FlashWhite = Color.FromHex("#FFF6D0");
    private static readonly Color FlashYellow = Color.FromHex("#FFC24A");
    private static readonly Color Fire = Color.FromHex("#FF8A2A");

    private static readonly Lazy<Mesh> StarMesh = new(() => ModelKit.Mesh("Flash star", b =>
    {
        // Three crossed diamonds along +z (the shot's direction) and a bright core.
        for (var k = 0; k < 3; k++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.PI / 3f);
            Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), rot);
            b.AddQuad(P(0f, -0.02f), P(-0.06f, 0.08f), P(0f, 0.3f), P(0.06f, 0.08f), FlashYellow);
        }

        ModelKit.Ball(b, new Vector3(0f, 0f, 0.05f), new Vector3(0.05f), FlashWhite, 0);
    }));

    private static readonly Lazy<Mesh> TracerMesh = new(() => ModelKit.Mesh("Tracer", b => ModelKit.Box(b, new Vector3(0f, 0f, -0.75f), new Vector3(0.018f, 0.018f, 1.5f), FlashYellow)));

    private static readonly Lazy<Mesh> SparkMesh = new(() => ModelKit.Mesh("Hit sparks", b =>
    {
        for (var k = 0; k < 6; k++)
        {
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(k * 1.7f), 0.6f + (0.2f * (k % 3)), MathF.Sin(k * 1.7f)));
            ModelKit.Rod(b, Vector3.Zero, dir * (0.12f + (0.04f * (k % 2))), 0.008f, FlashYellow, 3, 0.002f);
        }

        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.03f), FlashWhite, 0);
    }));

    private static readonly Lazy<Mesh> SmokeMesh = new(() => ModelKit.Mesh("Smoke puff", b =>
    {
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.5f, 0.45f, 0.5f), Color.FromHex("#8C8C88"), 1);
        ModelKit.Ball(b, new Vector3(0.3f, 0.2f, 0.1f), new Vector3(0.35f), Color.FromHex("#A0A09C"), 0);
    }));

    private static readonly Lazy<Mesh> FireballMesh = new(() => ModelKit.Mesh("Fireball", b =>
    {
        ModelKit.Ball(b, Vector3.Zero, new Vector3(1f), Fire, 1);
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.65f), FlashYellow, 1);
    }));

    private static readonly Lazy<Mesh> DustMesh = new(() => ModelKit.Mesh("Dust puff", b =>
    {
        // A low fan of soil-coloured puffs thrown out of the ground along +z.
        ModelKit.Ball(b, new Vector3(0f, 0f, 0.05f), new Vector3(0.09f), Color.FromHex("#A88E6C"), 0);
        ModelKit.Ball(b, new Vector3(0.07f, 0.03f, 0.13f), new Vector3(0.07f), Color.FromHex("#9A8060"), 0);
        ModelKit.Ball(b, new Vector3(-0.06f, -0.02f, 0.16f), new Vector3(0.06f), Color.FromHex("#B89E7A"), 0);
        for (var k = 0; k < 4; k++)
        {
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(k * 1.9f) * 0.6f, MathF.Sin(k * 1.9f) * 0.6f, 1f));
            ModelKit.Rod(b, Vector3.Zero, dir * 0.22f, 0.012f, Color.FromHex("#7A6248"), 3, 0.004f);
        }
    }));

    private static readonly Lazy<Mesh> SplinterMesh = new(() => ModelKit.Mesh("Splinters", b =>
    {
        // Pale chips of fresh wood flying off along +z, over a small bright scar.
        for (var k = 0; k < 7; k++)
        {
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(k * 2.3f) * 0.8f, MathF.Sin(k * 2.3f) * 0.8f, 1f));
            var colour = k % 2 == 0 ? Color.FromHex("#D8B07A") : Color.FromHex("#9C7248");
            ModelKit.Rod(b, dir * 0.03f, dir * (0.12f + (0.03f * (k % 3))), 0.014f, colour, 3, 0.006f);
        }

        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.035f, 0.035f, 0.01f), Color.FromHex("#E8C898"), 0);
    }));

    private static readonly Lazy<Mesh> BodyFlashMesh = new(() => ModelKit.Mesh("Body flash", b =>
    {
        // A hot white core in a red ring: reads as a hit without showing blood.
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.06f), FlashWhite, 1);
        for (var k = 0; k < 6; k++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.PI / 3f);
            Vector3 P(float x, float y) => Vector3.Transform(new Vector3(x, y, 0.02f), rot);
            b.AddTriangle(P(-0.03f, 0.04f), P(0f, 0.17f), P(0.03f, 0.04f), Color.FromHex("#F0503C"));
        }
    }));

    public static GameObject Dust() => Effect("Dust", DustMesh.Value, ModelMaterials.Smoke);

    public static GameObject Splinters() => Effect("Splinters", SplinterMesh.Value, ModelMaterials.Lit);

    public static GameObject BodyFlash() => Effect("Body flash", BodyFlashMesh.Value, ModelMaterials.Glow);

    public static GameObject MuzzleFlash() => Effect("Muzzle flash", StarMesh.Value, ModelMaterials.Glow);

    public static GameObject Tracer() => Effect("Tracer", TracerMesh.Value, ModelMaterials.Glow);

    public static GameObject HitSparks() => Effect("Hit sparks", SparkMesh.Value, ModelMaterials.Glow);

    public static GameObject Smoke() => Effect("Smoke", SmokeMesh.Value, ModelMaterials.Smoke);

    /// <summary>A fireball with a smoke cloud over it (children "Fireball" and "Smoke", 1 m radius; scale the root).</summary>
    public static GameObject Explosion()
    {
        var root = GameObject.CreateTemplate("Explosion");
        ModelKit.Child(root, "Fireball", Vector3.Zero, FireballMesh.Value, ModelMaterials.Glow);
        var smoke = ModelKit.Child(root, "Smoke", new Vector3(0f, 0.9f, 0f), SmokeMesh.Value, ModelMaterials.Smoke);
        smoke.transform.localScale = new Vector3(2.2f);
        return root;
    }

    private static GameObject Effect(string name, Mesh mesh, Material material)
    {
        var root = GameObject.CreateTemplate(name);
        ModelKit.Child(root, "Model", Vector3.Zero, mesh, material);
        return root;
    }
}
