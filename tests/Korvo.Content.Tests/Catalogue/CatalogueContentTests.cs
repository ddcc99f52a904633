/*
 * Checks the built item catalogue as data and as the running game reads it. One test compares the
 * items with the localisation texts and inspects the pixels of their icons; the other loads the
 * catalogue into an ItemManager and looks items up by their CatalogueItem index. Those indexes
 * must agree with the order in which ItemCatalogue.Build returns the items, so a reordered or
 * inserted item shows up here.
 */
using System.Collections.Generic;
using System.Linq;
using System.Xml;
using Korvo.Content.Catalogue;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Items;

namespace Korvo.Content.Tests.Catalogue;

public class CatalogueContentTests
{
    /// <summary>
    /// Collects the name attribute of each string element, at any depth, in one language's text. A
    /// missing resource or attribute throws and so fails the test. The caller enters the world
    /// before calling, as the text comes from TextResources.Current.
    /// </summary>
    private static HashSet<string> Keys(World world, string language)
    {
        var document = new XmlDocument();
        document.LoadXml(TextResources.Current.Load("Localisation/" + language)!);
        return document.SelectNodes("//string")!.Cast<XmlNode>().Select(n => n.Attributes!["name"]!.Value).ToHashSet();
    }

    [Fact]
    public void EveryItemHasADrawnIconAndANameAndDescriptionInEveryLanguage()
    {
        using var world = new World();
        ContentLibrary.Install(world);
        ItemData[] items = ItemCatalogue.Build();
        Assert.Equal(CatalogueItem.Count, items.Length);
        // Compares the sequences in order, so NameKeys has to list the names exactly as Build
        // returns the items.
        Assert.Equal(ItemCatalogue.NameKeys, items.Select(i => i.ItemName));
        // A duplicate object name would make the distinct count smaller than the number of items.
        Assert.Equal(items.Length, items.Select(i => i.gameObject.name).Distinct().Count());
        using (world.Enter())
        {
            foreach (string language in new[] { "English", "Portuguese" })
            {
                HashSet<string> keys = Keys(world, language);
                // ItemName and Description hold localisation keys, not the text shown to players,
                // so each must be found in both languages.
                Assert.All(items, i => Assert.Contains(i.ItemName, keys));
                Assert.All(items, i => Assert.Contains(i.Description, keys));
            }
        }

        foreach (ItemData item in items)
        {
            Texture2D icon = item.ImageSprite!;
            var colours = new HashSet<Color>();
            int clear = 0;
            for (int y = 0; y < icon.height; y++)
            {
                for (int x = 0; x < icon.width; x++)
                {
                    Color c = icon.GetPixel(x, y);
                    // Only fully transparent pixels count as clear; a faint edge pixel adds to the
                    // colours instead.
                    if (c.a == 0f)
                    {
                        clear++;
                    }
                    else
                    {
                        colours.Add(c);
                    }
                }
            }

            Assert.True(colours.Count >= 3, $"{item.ItemName}: {colours.Count} colours");
            // Between a fifth and nine tenths of the icon must be clear, which rules out both a
            // filled square and a nearly empty picture. A 64 by 64 icon has 4096 pixels, so 819 to
            // 3686 of them may be clear.
            Assert.InRange(clear, icon.width * icon.height / 5, icon.width * icon.height * 9 / 10);
        }
    }

    [Fact]
    public void TheCatalogueCarriesTheGamesWeaponsSuppliesArmourAndBuildingParts()
    {
        using var world = new World();
        using (world.Enter())
        {
            var managers = new GameObject("Managers");
            // The object stays inactive until ItemsList is assigned, so the manager already has
            // its items when it is switched on.
            managers.SetActive(false);
            ItemManager catalogue = managers.AddComponent<ItemManager>();
            catalogue.ItemsList = ItemCatalogue.Build();
            managers.SetActive(true);

            for (int i = 0; i < CatalogueItem.Count; i++)
            {
                // Ties position to id: index 3 must hold the item with id KV3.
                Assert.Equal("KV" + i, catalogue.GetItem(i)!.ItemID);
            }

            int[] guns = { CatalogueItem.Hands, CatalogueItem.Knife, CatalogueItem.Pistol, CatalogueItem.AssaultRifle, CatalogueItem.Shotgun, CatalogueItem.SniperRifle };
            // IsType accepts the exact type only, so a subclass of FPSWeaponEquipment would fail
            // here.
            Assert.All(guns, g => Assert.IsType<FPSWeaponEquipment>(catalogue.GetFPSitem(g)));
            var sniper = (FPSWeaponEquipment)catalogue.GetFPSitem(CatalogueItem.SniperRifle)!;
            Assert.True(sniper.HideWhenZoom);
            Assert.Equal(8, ((FPSWeaponEquipment)catalogue.GetFPSitem(CatalogueItem.Shotgun)!).BulletNum);
            // The shotgun must refer to the same shells object that the catalogue returns, not to
            // an equal copy.
            Assert.Same(catalogue.GetItem(CatalogueItem.ShotgunShells), ((FPSWeaponEquipment)catalogue.GetFPSitem(CatalogueItem.Shotgun)!).ItemUsed);
            // The first-person weapon and the equipment entry each carry a UsingType, and the two
            // have to agree.
            Assert.Equal(sniper.UsingType, catalogue.GetItem(CatalogueItem.SniperRifle)!.ItemEquip!.UsingType);
            Assert.IsType<FPSItemThrow>(catalogue.GetFPSitem(CatalogueItem.Grenade));
            Assert.All(new[] { CatalogueItem.Bandage, CatalogueItem.FirstAidKit, CatalogueItem.Pills, CatalogueItem.CannedFood, CatalogueItem.Apple, CatalogueItem.WaterBottle },
                c => Assert.IsType<FPSItemUsing>(catalogue.GetFPSitem(c)));
            Assert.All(new[] { CatalogueItem.Wall, CatalogueItem.Door }, p => Assert.IsType<FPSItemPlacing>(catalogue.GetFPSitem(p)));
            Assert.Equal(EquipType.Head, catalogue.GetItem(CatalogueItem.Helmet)!.ItemEquip!.itemType);
            Assert.Equal(EquipType.Armor, catalogue.GetItem(CatalogueItem.Vest)!.ItemEquip!.itemType);
            Assert.Equal(EquipType.BackPack, catalogue.GetItem(CatalogueItem.Backpack)!.ItemEquip!.itemType);
            Assert.True(catalogue.GetItem(CatalogueItem.Helmet)!.ItemEquip!.Armor > 0f && catalogue.GetItem(CatalogueItem.Vest)!.ItemEquip!.Armor > 0f);
            Assert.All(new[] { CatalogueItem.PistolAmmo, CatalogueItem.RifleAmmo, CatalogueItem.ShotgunShells, CatalogueItem.Wood, CatalogueItem.Stone },
                s => Assert.True(catalogue.GetItem(s)!.Stack));
        }
    }
}
