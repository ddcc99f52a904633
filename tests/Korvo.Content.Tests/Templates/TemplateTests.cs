/*
 * Builds the character, item, crate, vehicle and dog templates and checks their named parts, sizes
 * and meshes. Most tests read a template directly: DeadBodyModel.Find looks parts up by name, and
 * Extent measures the geometry from the local transforms, so no world is needed. The last two
 * tests instantiate models, and do so inside world.Enter(). The theories take their cases from the
 * looks table and the ItemKind enum, so a new look or kind is tested without a change here.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Scenes;
using Korvo.Content.Templates;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Templates;

public class TemplateTests
{
    /// <summary>
    /// Cases carry only the name, and the theory looks the character up again with Single, so two
    /// looks with the same name would make it throw.
    /// </summary>
    public static TheoryData<string> Looks() => new(CharacterLooks.All.Select(l => l.name));

    public static TheoryData<ItemKind> Kinds() => new(Enum.GetValues<ItemKind>());

    [Theory]
    [MemberData(nameof(Looks))]
    public void CharacterHasEveryBoneAsANamedChildAndStandsAboutOnePointEightMetres(string name)
    {
        var look = CharacterLooks.All.Single(l => l.name == name);
        var template = CharacterModel.Build(look);
        Assert.True(template.isTemplate);
        foreach (var bone in CharacterBones.All.Concat([CharacterBones.RightHandSocket, CharacterBones.HeadSocket, CharacterBones.BackSocket]))
        {
            Assert.NotNull(DeadBodyModel.Find(template.transform, bone));
        }

        // The arm chain hangs from the chest: chest → upper arm → lower arm → hand.
        var hand = DeadBodyModel.Find(template.transform, CharacterBones.LeftHand)!;
        Assert.Equal(CharacterBones.LeftLowerArm, hand.parent!.gameObject.name);
        Assert.Equal(CharacterBones.LeftUpperArm, hand.parent.parent!.gameObject.name);
        Assert.Equal(CharacterBones.Chest, hand.parent.parent.parent!.gameObject.name);

        var (min, max) = Extent(template);
        Assert.InRange(max.Y - min.Y, 1.7f, 1.95f);
        // Checked apart from the height, as a body of the right height could still float or sink:
        // feet at -0.01 and crown at 1.79 pass both checks.
        Assert.InRange(min.Y, -0.02f, 0.05f);
    }

    [Fact]
    public void LooksDifferInColoursAndInWhatTheyWear()
    {
        var looks = CharacterLooks.All;
        Assert.True(looks.Length >= 3);
        Assert.Equal(looks.Length, looks.Select(l => l.jacket).Distinct().Count());
        // Tuples compare by value, so two looks that share headwear, backpack and vest count once;
        // looks beyond the third may repeat an outfit but not a jacket.
        Assert.True(looks.Select(l => (l.headwear, l.backpack, l.vest)).Distinct().Count() >= 3);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryItemHasValidWorldFirstPersonAndHeldModels(ItemKind kind)
    {
        foreach (var template in new[] { ItemTemplates.World(kind), ItemTemplates.FirstPerson(kind), ItemTemplates.Held(kind) })
        {
            // Passing true takes in inactive children, so a part that starts hidden is checked as
            // well.
            var meshes = template.GetComponentsInChildren<MeshFilter>(true).Select(f => f.sharedMesh!).ToList();
            Assert.NotEmpty(meshes);
            // Null from Validate means no complaint about the mesh. The triangle count is asserted
            // separately below.
            Assert.All(meshes, m => Assert.Null(m.Validate()));
            Assert.All(meshes, m => Assert.True(m.triangleCount > 0, m.name));
        }

        // Lying items rest on the ground.
        var (min, _) = Extent(ItemTemplates.World(kind), skip: ItemTemplates.GlowName);
        Assert.InRange(min.Y, 0f, 0.05f);
        if (ItemModels.IsGun(kind))
        {
            var fp = ItemTemplates.FirstPerson(kind);
            Assert.NotNull(DeadBodyModel.Find(fp.transform, ItemTemplates.MuzzleName));
            // Either part will do: the pump is looked for only when there is no magazine, so a
            // pump-action gun passes without one.
            Assert.NotNull(DeadBodyModel.Find(fp.transform, ItemModels.MagazinePart) ?? DeadBodyModel.Find(fp.transform, ItemModels.PumpPart));
            // The view model sits low and to the right, in front of the camera.
            var weapon = DeadBodyModel.Find(fp.transform, ItemTemplates.WeaponName)!;
            Assert.True(weapon.localPosition.X > 0f && weapon.localPosition.Y < 0f && weapon.localPosition.Z > 0.1f);
        }
    }

    [Fact]
    public void GunsReadBySilhouette()
    {
        // Length runs along Z in the shape's own bounds, so a gun modelled along another axis
        // would fail these limits.
        float Length(ItemKind k) => ItemModels.Shape(k).bounds.size.Z;
        Assert.True(Length(ItemKind.Pistol) < 0.3f);
        Assert.True(Length(ItemKind.AssaultRifle) > 0.8f);
        Assert.True(Length(ItemKind.SniperRifle) > Length(ItemKind.AssaultRifle));
        Assert.Contains(ItemModels.Shape(ItemKind.SniperRifle).parts, p => p.name == ItemModels.ScopePart);
        Assert.Contains(ItemModels.Shape(ItemKind.Shotgun).parts, p => p.name == ItemModels.PumpPart);
    }

    [Fact]
    public void ContainersVehiclesAndPlacedObjectsHaveTheirNamedParts()
    {
        var crate = CrateModels.SupplyCrate();
        foreach (var part in new[] { CrateModels.LowerBoxName, CrateModels.UpperBoxName, CrateModels.ParachuteName })
        {
            Assert.NotNull(DeadBodyModel.Find(crate.transform, part));
        }

        var car = VehicleModels.Car(2);
        Assert.All(VehicleModels.Wheels.Concat(VehicleModels.Seats).Concat(VehicleModels.Exits), n => Assert.NotNull(DeadBodyModel.Find(car.transform, n)));
        var plane = VehicleModels.Airplane();
        Assert.All(VehicleModels.Propellers, n => Assert.NotNull(DeadBodyModel.Find(plane.transform, n)));
        var (pmin, pmax) = Extent(plane);
        Assert.True(pmax.X - pmin.X > 25f, "the airplane should be large");
        var door = PlaceableModels.Door();
        // Starting from the leaf and reading its parent proves that it hangs directly on the
        // hinge, so turning the hinge swings the leaf. A leaf attached to the door's root would
        // fail.
        Assert.Equal(PlaceableModels.HingeName, DeadBodyModel.Find(door.transform, PlaceableModels.LeafName)!.parent!.gameObject.name);
        Assert.NotNull(DeadBodyModel.Find(CrateModels.TreasureBox().transform, CrateModels.LidName));
        Assert.NotNull(DeadBodyModel.Find(DogModel.Build().transform, DogModel.Head));

        // A dead body lies flat: much longer than it is high.
        var (dmin, dmax) = Extent(DeadBodyModel.Build(CharacterLooks.Scout), skip: "Shadow");
        // The length is taken along Z: a body 0.4 high and 1.7 long passes, while one left
        // standing at 1.8 high fails the first half.
        Assert.True(dmax.Y - dmin.Y < 0.6f && dmax.Z - dmin.Z > 1.4f);
    }

    [Fact]
    public void CatalogueTemplatesGetTheirModels()
    {
        var items = Korvo.Content.Catalogue.ItemCatalogue.Build();
        // Dress changes the items in place and must run before the loop, which reads the same
        // array.
        CatalogueModels.Dress(items);
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            // Bare hands are the one entry allowed to have no mesh.
            if (i != Korvo.Content.Catalogue.CatalogueItem.Hands)
            {
                Assert.NotNull(item.gameObject.GetComponentInChildren<MeshFilter>(true));
            }

            // Items without a first-person view skip this check, and those without equipment skip
            // the next.
            if (item.ItemFPS is { } view)
            {
                Assert.NotNull(DeadBodyModel.Find(view.transform, ItemTemplates.ViewName));
            }

            if (item.ItemEquip is { } equip)
            {
                Assert.NotNull(equip.gameObject.GetComponentInChildren<MeshFilter>(true));
            }
        }

        // A dressed item still instantiates into a world as one object with its model.
        using var world = new World("items", new ManualClock());
        using (world.Enter())
        {
            var copy = EngineObject.Instantiate(items[Korvo.Content.Catalogue.CatalogueItem.AssaultRifle].gameObject, Vector3.Zero, Quaternion.Identity);
            Assert.NotNull(DeadBodyModel.Find(copy.transform, ItemTemplates.ModelName));
        }
    }

    [Fact]
    public void GalleryInstantiatesEveryModelInAWorldWithoutComplaint()
    {
        using var world = new World("gallery", new ManualClock());
        var problems = new List<string>();
        // Subscribed before the scenes are registered and loaded, so a warning or error from
        // either step is caught.
        world.Log.LineWritten += l =>
        {
            if (l.Level != LogLevel.Info)
            {
                problems.Add(l.ToString());
            }
        };
        WorldScenes.RegisterAll(world);
        using (world.Enter())
        {
            world.Scenes.LoadScene(GalleryScene.Name);
            world.Step(1f / 60f);
            // A second step catches complaints that a model raises only after its first frame.
            world.Step(1f / 60f);
        }

        Assert.Empty(problems);
        // Guards against an empty pass: a gallery that loaded nothing would log no problems
        // either.
        Assert.True(RenderRegistry.Of(world).renderers.Count > 200);
        Assert.NotNull(world.Find("Character Scout"));
    }

    /// <summary>World-space box round every mesh under a template (as laid out by the local transforms).</summary>
    private static (Vector3 min, Vector3 max) Extent(GameObject root, string? skip = null)
    {
        // The box starts inside out, so the first vertex sets both corners. With no vertices it
        // stays that way, and its size comes out as negative infinity, which fails the minimum
        // sizes.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Visit(Transform t, Matrix4x4 parent)
        {
            // Returning here drops the children too, not just the named object's own mesh.
            if (t.gameObject.name == skip)
            {
                return;
            }

            // System.Numerics uses row vectors, so the first factor applies first: scale,
            // rotation, translation, then the parent. A child at X 1 under a non-root parent
            // scaled by 2 lands at X 2.
            var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            // The root's own transform is ignored, so the box is in the root's space and does not
            // depend on where the template stands.
            var m = t == root.transform ? Matrix4x4.Identity : local * parent;
            if (t.gameObject.GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
            {
                // Each vertex is transformed rather than the corners of the mesh's bounds, which
                // would give too large a box for a rotated part.
                foreach (var v in mesh.vertices)
                {
                    var p = Vector3.Transform(v, m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }

            for (var i = 0; i < t.childCount; i++)
            {
                Visit(t.GetChild(i), m);
            }
        }

        Visit(root.transform, Matrix4x4.Identity);
        return (min, max);
    }
}
