/*
 * Builds a person from simple solids, one mesh per bone, hung on a tree of child objects that
 * starts at the hips. Build makes a new template and passes it to BuildInto, which takes the
 * look's parts from Meshes and places them; Parts gives out the same parts without a tree. Meshes
 * builds a look's parts on first request and hands out the same Mesh objects from then on, so a
 * change to one shows on every character of that look. Each mesh is shaped in its own bone's
 * space, so sizes in BuildMeshes and offsets in BuildInto have to change together.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Templates;

/// <summary>
/// A character of about 1.8 m from shaped parts on a bone hierarchy (see <see cref="CharacterBones"/>): each
/// bone is a child object carrying its own part, so animation clips turn bones by name. The look adds hair or
/// headwear, a backpack or a vest, and attachment points for held and worn items. Meshes are made once per look.
/// </summary>
public static class CharacterModel
{
    /// <summary>
    /// Keyed by the look's values, since CharacterLook is a record: a copy that differs only in
    /// build gets its own set, although build is applied in BuildInto and not baked into the
    /// meshes. Entries stay for the life of the process. Touch it only under the lock in Meshes.
    /// </summary>
    private static readonly Dictionary<CharacterLook, Dictionary<string, Mesh>> Cache = [];
    private static readonly Color Eyes = Color.FromHex("#1E1A16");
    private static readonly Color Belt = Color.FromHex("#2A2420");
    private static readonly Color Red = Color.FromHex("#C0392B");
    private static readonly Color White = Color.FromHex("#F4F1EA");

    /// <summary>What a look wears over the chest: a neckerchief, camouflage blotches, a medic's crosses, a hood.</summary>
    private static void ChestDetails(MeshBuilder b, CharacterLook l)
    {
        if (l.scarf is { } scarf)
        {
            // Larger on every side than the jacket's collar at the same height (0.24 by 0.2
            // against 0.2 by 0.16), so the collar disappears inside the cloth.
            ModelKit.Box(b, new Vector3(0f, 0.265f, 0.01f), new Vector3(0.24f, 0.05f, 0.2f), scarf);
            // The quarter-square turn about z stands the square on its corner, which makes the
            // knot a diamond.
            ModelKit.Box(b, new Vector3(0f, 0.2f, 0.115f), new Vector3(0.07f, 0.07f, 0.02f), Quat.Euler(0f, 0f, 45f), scarf.Scaled(0.9f));
        }

        if (l.camo is { } blot)
        {
            // The chest box is 0.22 deep, so its front face lies at z = 0.11. A blotch centred at
            // 0.112 and 0.01 thick spans 0.107 to 0.117: sunk in enough to leave no gap, proud
            // enough not to flicker against the jacket.
            ModelKit.Box(b, new Vector3(-0.1f, 0.18f, 0.112f), new Vector3(0.1f, 0.07f, 0.01f), blot);
            ModelKit.Box(b, new Vector3(0.08f, 0.06f, 0.112f), new Vector3(0.12f, 0.06f, 0.01f), blot);
            ModelKit.Box(b, new Vector3(0.05f, 0.2f, -0.112f), new Vector3(0.14f, 0.08f, 0.01f), blot);
            // The same trick on the right flank, where the chest's face is at x = 0.19 and the
            // blotch reaches 0.196.
            ModelKit.Box(b, new Vector3(0.191f, 0.1f, 0f), new Vector3(0.01f, 0.08f, 0.1f), blot);
        }

        if (l.cross)
        {
            // Front first, then back: side flips the sign of every z offset, so both crosses stand
            // outwards from their own face.
            foreach (float side in new[] { 1f, -1f })
            {
                float z = side * 0.112f;
                ModelKit.Box(b, new Vector3(0f, 0.15f, z), new Vector3(0.13f, 0.13f, 0.008f), White);
                // Shifted 0.004 further out than the white panel, so red ends at 0.120 and white
                // at 0.116; at equal depth the two colours would fight for the same surface.
                ModelKit.Box(b, new Vector3(0f, 0.15f, z + (side * 0.004f)), new Vector3(0.1f, 0.03f, 0.008f), Red);
                ModelKit.Box(b, new Vector3(0f, 0.15f, z + (side * 0.004f)), new Vector3(0.03f, 0.1f, 0.008f), Red);
            }
        }

        if (l.hood is { } hood)
        {
            ModelKit.Ball(b, new Vector3(0f, 0.27f, -0.1f), new Vector3(0.15f, 0.07f, 0.08f), hood, 1);
            ModelKit.Box(b, new Vector3(0f, 0.27f, 0.04f), new Vector3(0.26f, 0.04f, 0.14f), hood.Scaled(0.9f));
        }
    }

    /// <summary>A template "Character {name}": the feet at its origin, facing +z, with the bones under "Model".</summary>
    public static GameObject Build(CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = GameObject.CreateTemplate($"Character {look.name}");
        BuildInto(root, look);
        // Goes on the root and not under "Model", so its size does not follow the look's build.
        // BuildInto adds no shadow; its callers have to bring their own.
        BlobShadow.Add(root, 0.4f, 0.4f);
        return root;
    }

    /// <summary>Adds the "Model" child with the bones to an existing object (a game template's root); returns the hips.</summary>
    public static GameObject BuildInto(GameObject parent, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(look);
        var m = Meshes(look);
        var model = ModelKit.Child(parent, B.Model, Vector3.Zero);
        // Scales the whole tree, sockets included. The soles are at the model's origin, so they
        // stay on the ground whatever the build; at 1.04 the crown rises from about 1.83 to 1.90.
        model.transform.localScale = new Vector3(look.build);
        // Heights add up along the chain: hips 0.96, spine 1.04, chest 1.24, neck 1.51, head 1.58.
        // The skull's top is 0.245 above the head bone, which gives about 1.83 in all.
        var hips = ModelKit.Child(model, B.Hips, new Vector3(0f, 0.96f, 0f), m[B.Hips]);
        var spine = ModelKit.Child(hips, B.Spine, new Vector3(0f, 0.08f, 0f), m[B.Spine]);
        var chest = ModelKit.Child(spine, B.Chest, new Vector3(0f, 0.2f, 0f), m[B.Chest]);
        var neck = ModelKit.Child(chest, B.Neck, new Vector3(0f, 0.27f, 0f), m[B.Neck]);
        var head = ModelKit.Child(neck, B.Head, new Vector3(0f, 0.07f, 0f), m[B.Head]);
        // Hair, headwear, backpack and vest exist only when BuildMeshes made them for this look,
        // hence the lookups that may fail. Their meshes are already shaped in the parent bone's
        // space, so they hang at zero offset, and as separate children they can be hidden without
        // touching the body.
        if (m.TryGetValue(B.Hair, out var hair))
        {
            ModelKit.Child(head, B.Hair, Vector3.Zero, hair);
        }

        if (m.TryGetValue(B.Headwear, out var headwear))
        {
            ModelKit.Child(head, B.Headwear, Vector3.Zero, headwear);
        }

        ModelKit.Child(head, B.HeadSocket, new Vector3(0f, 0.18f, 0f));
        // Runs once for the left (-1, towards -x) and once for the right. Arms hang from the chest
        // and legs from the hips, so turning the chest carries the arms along and leaves the legs
        // standing.
        foreach (var side in new[] { -1, 1 })
        {
            var left = side < 0;
            // At 0.24 from the middle, the shoulder ball of radius 0.068 reaches in to 0.172,
            // inside the chest's side at 0.19, so no gap opens there. Only the left arm looks for
            // a mesh of its own, and it falls back to the shared one when the look has no armband.
            var upper = ModelKit.Child(chest, left ? B.LeftUpperArm : B.RightUpperArm, new Vector3(side * 0.24f, 0.24f, 0f),
                left && m.TryGetValue("LeftUpperArm", out var banded) ? banded : m["UpperArm"]);
            // Each limb offset equals the length of the rod above it: 0.3 for the upper arm, 0.26
            // for the lower, 0.42 for the thigh, 0.4 for the shin. Change one without the other
            // and the joint gapes or overlaps.
            var lower = ModelKit.Child(upper, left ? B.LeftLowerArm : B.RightLowerArm, new Vector3(0f, -0.3f, 0f), m["LowerArm"]);
            var hand = ModelKit.Child(lower, left ? B.LeftHand : B.RightHand, new Vector3(0f, -0.26f, 0f), m["Hand"]);
            ModelKit.Child(hand, left ? B.LeftHandSocket : B.RightHandSocket, new Vector3(0f, -0.07f, 0.02f));
            var thigh = ModelKit.Child(hips, left ? B.LeftUpperLeg : B.RightUpperLeg, new Vector3(side * 0.09f, -0.06f, 0f), m["UpperLeg"]);
            var shin = ModelKit.Child(thigh, left ? B.LeftLowerLeg : B.RightLowerLeg, new Vector3(0f, -0.42f, 0f), m["LowerLeg"]);
            // Puts the ankle at 0.96 - 0.06 - 0.42 - 0.4 = 0.08. The boot is 0.08 high and hangs
            // below it, so the sole comes to exactly 0.
            ModelKit.Child(shin, left ? B.LeftFoot : B.RightFoot, new Vector3(0f, -0.4f, 0f), m["Foot"]);
        }

        if (m.TryGetValue(B.Backpack, out var pack))
        {
            ModelKit.Child(chest, B.Backpack, Vector3.Zero, pack);
        }

        if (m.TryGetValue(B.Vest, out var vest))
        {
            ModelKit.Child(chest, B.Vest, Vector3.Zero, vest);
        }

        // Sockets carry no mesh, only a pose. This one has the depth of the backpack's centre, z =
        // -0.2, while the chest socket lies 0.02 in front of the jacket.
        ModelKit.Child(chest, B.BackSocket, new Vector3(0f, 0.14f, -0.2f));
        ModelKit.Child(chest, B.ChestSocket, new Vector3(0f, 0.12f, 0.13f));
        ModelKit.Child(hips, B.HipSocket, new Vector3(0.2f, 0f, 0f));
        return hips;
    }

    /// <summary>The part meshes of a look, by bone or part name (built once).</summary>
    public static IReadOnlyDictionary<string, Mesh> Parts(CharacterLook look) => Meshes(look);

    private static Dictionary<string, Mesh> Meshes(CharacterLook look)
    {
        // Held during the build as well, so two threads that ask for the same new look cannot both
        // make its meshes; requests for other looks wait meanwhile.
        lock (Cache)
        {
            if (!Cache.TryGetValue(look, out var meshes))
            {
                // The entry is stored only after BuildMeshes returns, so a build that throws
                // leaves nothing half made and the next request tries again.
                Cache[look] = meshes = BuildMeshes(look);
            }

            return meshes;
        }
    }

    /// <summary>
    /// Makes every part the look needs, under bone names or, for limbs that serve both sides, under
    /// plain names such as "UpperArm". BuildInto indexes the parts in the initialiser directly, so
    /// those must exist for every look; the ones added after it are optional.
    /// </summary>
    private static Dictionary<string, Mesh> BuildMeshes(CharacterLook l)
    {
        var n = l.name;
        // Short sleeves bare only the lower arm; the upper arm keeps the jacket's colour either
        // way.
        var sleeve = l.shortSleeves ? l.skin : l.jacket;
        var result = new Dictionary<string, Mesh>
        {
            [B.Hips] = ModelKit.Mesh($"{n} hips", b =>
            {
                ModelKit.Box(b, new Vector3(0f, -0.02f, 0f), new Vector3(0.32f, 0.18f, 0.2f), l.trousers);
                ModelKit.Box(b, new Vector3(0f, 0.06f, 0f), new Vector3(0.33f, 0.04f, 0.21f), Belt);
            }),
            [B.Spine] = ModelKit.Mesh($"{n} spine", b => ModelKit.Box(b, new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 0.18f), l.jacket)),
            [B.Chest] = ModelKit.Mesh($"{n} chest", b =>
            {
                // Spans y = -0.01 to 0.27: it dips 0.01 into the spine part, which hides the seam
                // when the chest turns a little, and ends where the neck bone starts.
                ModelKit.Box(b, new Vector3(0f, 0.13f, 0f), new Vector3(0.38f, 0.28f, 0.22f), l.jacket);
                ModelKit.Box(b, new Vector3(0f, 0.265f, 0f), new Vector3(0.2f, 0.03f, 0.16f), l.jacket.Scaled(0.85f));
                ChestDetails(b, l);
            }),
            [B.Neck] = ModelKit.Mesh($"{n} neck", b => ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, 0.08f, 0f), 0.05f, l.skin)),
            [B.Head] = ModelKit.Mesh($"{n} head", b =>
            {
                ModelKit.Ball(b, new Vector3(0f, 0.12f, 0.005f), new Vector3(0.105f, 0.125f, 0.115f), l.skin);
                ModelKit.Box(b, new Vector3(0f, 0.1f, 0.115f), new Vector3(0.03f, 0.045f, 0.035f), l.skin.Scaled(0.95f));
                ModelKit.Box(b, new Vector3(-0.04f, 0.14f, 0.108f), new Vector3(0.026f, 0.022f, 0.012f), Eyes);
                ModelKit.Box(b, new Vector3(0.04f, 0.14f, 0.108f), new Vector3(0.026f, 0.022f, 0.012f), Eyes);
                ModelKit.Ball(b, new Vector3(-0.104f, 0.12f, 0f), new Vector3(0.02f, 0.035f, 0.025f), l.skin.Scaled(0.93f), 0);
                ModelKit.Ball(b, new Vector3(0.104f, 0.12f, 0f), new Vector3(0.02f, 0.035f, 0.025f), l.skin.Scaled(0.93f), 0);
            }),
            ["UpperArm"] = ModelKit.Mesh($"{n} upper arm", b =>
            {
                ModelKit.Ball(b, Vector3.Zero, new Vector3(0.068f), l.jacket, 0);
                // Limbs hang along -y from their joint, so a bone with no rotation points straight
                // down.
                ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, -0.3f, 0f), 0.056f, l.jacket, 6, 0.05f);
                if (l.camo is { } blot)
                {
                    ModelKit.Box(b, new Vector3(0f, -0.12f, 0.045f), new Vector3(0.06f, 0.08f, 0.03f), blot);
                    ModelKit.Box(b, new Vector3(0.04f, -0.22f, -0.03f), new Vector3(0.04f, 0.07f, 0.04f), blot);
                }
            }),
            ["LowerArm"] = ModelKit.Mesh($"{n} lower arm", b => ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, -0.26f, 0f), 0.049f, sleeve, 6, 0.04f)),
            ["Hand"] = ModelKit.Mesh($"{n} hand", b => ModelKit.Ball(b, new Vector3(0f, -0.05f, 0.005f), new Vector3(0.04f, 0.056f, 0.026f), l.gloves ?? l.skin, 0)),
            ["UpperLeg"] = ModelKit.Mesh($"{n} upper leg", b =>
            {
                ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, -0.42f, 0f), 0.075f, l.trousers, 6, 0.062f);
                if (l.camo is { } blot)
                {
                    ModelKit.Box(b, new Vector3(0.04f, -0.14f, 0.05f), new Vector3(0.07f, 0.09f, 0.05f), blot);
                    ModelKit.Box(b, new Vector3(-0.05f, -0.3f, -0.045f), new Vector3(0.06f, 0.08f, 0.05f), blot);
                }
            }),
            ["LowerLeg"] = ModelKit.Mesh($"{n} lower leg", b => ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, -0.4f, 0f), 0.058f, l.trousers, 6, 0.046f)),
            ["Foot"] = ModelKit.Mesh($"{n} foot", b =>
            {
                // Set 0.04 forward of the ankle, so the boot reaches 0.165 ahead and only 0.085
                // behind, which gives the foot its facing.
                ModelKit.Box(b, new Vector3(0f, -0.04f, 0.04f), new Vector3(0.1f, 0.08f, 0.25f), l.boots);
                ModelKit.Rod(b, new Vector3(0f, -0.02f, 0f), new Vector3(0f, 0.06f, 0f), 0.052f, l.boots);
            }),
        };

        if (l.cross)
        {
            // The band sits on the upper arm only for the left: the right arm's mesh is the same part.
            result["LeftUpperArm"] = ModelKit.Mesh($"{n} left upper arm", b =>
            {
                // Repeats the ball and rod of the shared "UpperArm"; a change of shape there
                // belongs here too, or the arms will differ. The band's radius of 0.059 just
                // clears the sleeve's 0.056.
                ModelKit.Ball(b, Vector3.Zero, new Vector3(0.068f), l.jacket, 0);
                ModelKit.Rod(b, Vector3.Zero, new Vector3(0f, -0.3f, 0f), 0.056f, l.jacket, 6, 0.05f);
                b.AddCylinder(new Vector3(0f, -0.13f, 0f), 0.059f, 0.05f, Red, 8);
            });
        }

        // A helmet or beanie replaces the hair entirely, so longHair has no effect with them. A
        // cap and the styles handled by the default case below are worn over the hair mesh.
        if (l.headwear is not Headwear.Helmet and not Headwear.Beanie)
        {
            result[B.Hair] = ModelKit.Mesh($"{n} hair", b =>
            {
                ModelKit.Ball(b, new Vector3(0f, 0.165f, -0.012f), new Vector3(0.113f, 0.095f, 0.12f), l.hair);
                if (l.longHair)
                {
                    ModelKit.Ball(b, new Vector3(0f, 0.07f, -0.07f), new Vector3(0.1f, 0.12f, 0.06f), l.hair, 0);
                }
            });
        }

        // Headwear.Hair means a bare head: hair only, no headwear part, and headwearColor goes
        // unused.
        if (l.headwear != Headwear.Hair)
        {
            var c = l.headwearColor;
            result[B.Headwear] = ModelKit.Mesh($"{n} {l.headwear}", b =>
            {
                switch (l.headwear)
                {
                    case Headwear.Cap:
                        b.AddCylinder(new Vector3(0f, 0.17f, -0.005f), 0.114f, 0.07f, c, 8);
                        ModelKit.Box(b, new Vector3(0f, 0.185f, 0.125f), new Vector3(0.19f, 0.014f, 0.11f), c.Scaled(0.85f));
                        break;
                    case Headwear.Helmet:
                        ModelKit.Ball(b, new Vector3(0f, 0.175f, 0f), new Vector3(0.135f, 0.11f, 0.145f), c);
                        b.AddCylinder(new Vector3(0f, 0.15f, 0f), 0.15f, 0.025f, c.Scaled(0.85f), 10);
                        ModelKit.Box(b, new Vector3(-0.1f, 0.07f, 0.03f), new Vector3(0.012f, 0.12f, 0.02f), Belt);
                        ModelKit.Box(b, new Vector3(0.1f, 0.07f, 0.03f), new Vector3(0.012f, 0.12f, 0.02f), Belt);
                        break;
                    case Headwear.Beanie:
                        ModelKit.Ball(b, new Vector3(0f, 0.175f, -0.005f), new Vector3(0.118f, 0.105f, 0.125f), c);
                        b.AddCylinder(new Vector3(0f, 0.13f, -0.005f), 0.12f, 0.045f, c.Scaled(0.85f), 10);
                        break;
                    // Takes every remaining value except Hair, which the condition above has
                    // already kept out.
                    default:
                        b.AddCylinder(new Vector3(0f, 0.16f, -0.005f), 0.116f, 0.045f, c, 10);
                        ModelKit.Box(b, new Vector3(0f, 0.17f, -0.125f), new Vector3(0.05f, 0.05f, 0.04f), c.Scaled(0.9f));
                        break;
                }
            });
        }

        if (l.backpack)
        {
            var c = l.backpackColor;
            result[B.Backpack] = ModelKit.Mesh($"{n} backpack", b =>
            {
                // Its front is at z = -0.12, just behind the chest's back at -0.11, so the pack
                // covers a cross drawn there by ChestDetails.
                ModelKit.Box(b, new Vector3(0f, 0.12f, -0.2f), new Vector3(0.3f, 0.38f, 0.16f), c);
                ModelKit.Box(b, new Vector3(0f, 0.3f, -0.2f), new Vector3(0.31f, 0.05f, 0.17f), c.Scaled(0.8f));
                ModelKit.Box(b, new Vector3(0f, 0.02f, -0.29f), new Vector3(0.22f, 0.13f, 0.05f), c.Scaled(0.9f));
                // The straps run down the front of the chest but belong to the pack's mesh, so
                // they vanish with it.
                ModelKit.Box(b, new Vector3(-0.1f, 0.15f, 0.115f), new Vector3(0.04f, 0.26f, 0.015f), Belt);
                ModelKit.Box(b, new Vector3(0.1f, 0.15f, 0.115f), new Vector3(0.04f, 0.26f, 0.015f), Belt);
                if (l.cross)
                {
                    // Shows the cross again on the outside of the pack. Its lowest edge, y = 0.10,
                    // stays above the pocket, which ends at 0.085.
                    ModelKit.Box(b, new Vector3(0f, 0.17f, -0.284f), new Vector3(0.14f, 0.045f, 0.01f), White);
                    ModelKit.Box(b, new Vector3(0f, 0.17f, -0.284f), new Vector3(0.045f, 0.14f, 0.01f), White);
                }
            });
        }

        if (l.vest)
        {
            var c = l.vestColor;
            result[B.Vest] = ModelKit.Mesh($"{n} vest", b =>
            {
                // A shell round the chest box: its front at 0.125 and sides at 0.205 enclose the
                // camouflage blotches and crosses, which show again if the vest part is hidden.
                ModelKit.Box(b, new Vector3(0f, 0.12f, 0f), new Vector3(0.41f, 0.3f, 0.25f), c);
                for (var k = -1; k <= 1; k++)
                {
                    // Three pouches at x = -0.11, 0 and 0.11, each 0.09 wide, which leaves gaps of
                    // 0.02; they stand 0.03 out from the shell.
                    ModelKit.Box(b, new Vector3(k * 0.11f, 0.05f, 0.135f), new Vector3(0.09f, 0.1f, 0.04f), c.Scaled(0.85f));
                }
            });
        }

        return result;
    }
}
