using System.IO;
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// A hosted round on Marrowfen in a real window, after the landing: the shortcut strip in play, the inventory open,
/// a storage box open beside the player's own grid, and the amount pop-up of a move into the box. Drawn at 1280×720
/// and 1920×1080, saved to artifacts/ and checked for what each should show.
/// </summary>
[Collection(WindowCollection.Name)]
public class InventoryScreenshotTests
{
    private static bool Accent(Color c) => c.r > 0.85f && c.g > 0.55f && c.g < 0.75f && c.b < 0.35f;

    /// <summary>The screens' dark window colour.</summary>
    private static bool Window(Color c) => c.r < 0.1f && c.g < 0.12f && c.b < 0.14f;

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_inventory_the_storage_box_and_the_amount_pop_up_draw_over_a_round(int width, int height)
    {
        using var window = RaylibWindow.Open(width, height, "Korvo inventory", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var session = new GameSession();
        World me = session.Start("Ana");
        RenderRegistry registry = RenderRegistry.Of(me);
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        registry.overlay.textMeasurer = renderer.textMeasurer;
        var frame = new RenderFrame();

        Texture2D Shot(string name)
        {
            var path = Path.Combine(Artifacts.Folder, $"{name}-{width}x{height}.png");
            File.Delete(path);
            for (var i = 0; i < 4; i++)
            {
                session.Step();
                registry.BuildFrame(frame);
                if (i == 3)
                {
                    renderer.RequestScreenshot(path);
                }

                renderer.Render(frame);
            }

            Assert.True(File.Exists(path), $"no screenshot {path}");
            return ImageFiles.Load(path);
        }

        GameSession.In(me, () =>
        {
            Registry.gameManager!.BotNumber = 1;
            GameSession.Menu(me).LevelSelected(MarrowfenPlan.SceneName);
            GameSession.Menu(me).HostGame();
        });
        session.StepUntil(() => GameSession.Menu(me).currentPanelName == MainMenuManager.LobbyPanel);
        GameSession.In(me, () => GameLobby.instance!.StartMatch());
        session.StepUntil(() => GameSession.Round(me) is { IsBattleStart: true } && Mine(me) is { IsAlive: true }, 40f);
        HumanCharacter player = Mine(me)!;

        // The one rival looks for nobody.
        GameSession.In(me, () =>
        {
            foreach (AICharacterShooterNav bot in me.FindObjectsOfType<AICharacterShooterNav>())
            {
                bot.TargetTag = [];
            }
        });
        CharacterSkyDriving sky = player.GetComponent<CharacterSkyDriving>()!;
        session.StepUntil(() => sky.isJumpped, 60f);
        session.StepUntil(() => sky.isGrounded, 150f);
        session.StepSeconds(1f);

        // A rifle with its rounds and some food, handed over as pickups are.
        GameSession.In(me, () =>
        {
            foreach ((int item, int count) in new[] { (CatalogueItem.AssaultRifle, 1), (CatalogueItem.RifleAmmo, 60), (CatalogueItem.CannedFood, 2), (CatalogueItem.Pills, 1) })
            {
                ItemData template = Registry.itemManager!.GetItem(item)!;
                GameObject world = Registry.gameNetwork!.RequestSpawnItem(template, -1, count, player.transform.position + new Vector3(0f, 50f, 0f), Quaternion.Identity)!;
                world.GetComponent<ItemData>()!.Pickup(player);
            }
        });
        session.Step(10);
        GameSession.In(me, () => Registry.playerManager!.PlayingCharacter!.GetComponent<Korvo.Game.Control.FPSController>()!.SelectShortcut(0));
        session.Step(5);

        // In play: the strip of five shortcut buttons at the bottom, the held one in amber.
        Texture2D play = Shot("inventory-strip-in-play");
        float sx = width / 1280f;
        float sy = height / 720f;
        Assert.True(ImageCheck.Share(play, Accent, (int)(470 * sx), (int)(630 * sy), (int)(760 * sx), (int)(700 * sy)) > 0.01, "no held slot marked on the strip");

        // The inventory: the dark window over most of the screen with its amber headings.
        GameSession.In(me, () => Registry.Hud!.OpenPanelByName(InventoryScreen.InventoryPanel));
        Texture2D open = Shot("inventory-open");
        Assert.True(ImageCheck.Share(open, Window) > 0.4, "no inventory window");
        Assert.True(ImageCheck.Share(open, Accent) > 0.002, "no headings or held slot in amber");
        Assert.True(GameSession.In(me, () => me.FindObjectsOfType<GUIPlayerItemLoader>().First(l => l.isActiveAndEnabled).Rows.Count) >= 3);

        // A storage box at the player's feet, opened: the player's grid beside the box's.
        ItemStocker stocker = GameSession.In(me, () =>
        {
            Registry.Hud!.ClosePanelByName(InventoryScreen.InventoryPanel);
            GameObject box = EngineObject.Instantiate(PlayContent.StorageBox, player.transform.position + (player.transform.forward * 1.2f), Quaternion.Identity);
            NetworkSystem.Of(me).server.Spawn(box);
            return box.GetComponent<ItemStocker>()!;
        });
        session.Step(5);
        Assert.True(Vector3.Distance(stocker.transform.position, player.transform.position) < 3f, $"box at {stocker.transform.position}, player at {player.transform.position}");
        GameSession.In(me, () => player.Interactive(stocker.gameObject));
        session.StepUntil(() => GameSession.In(me, () => Registry.Hud!.IsPanelOpened(PlayerHUDCanvas.InventoryTradePanel)));
        Texture2D storage = Shot("inventory-storage-box");
        Assert.True(GameSession.In(me, () => me.FindObjectOfType<GUIIStockItemLoader>()!.Rows.Count) >= 2, "the box's grid is empty");
        Assert.True(ImageCheck.Share(storage, Window) > 0.3, "no storage window");

        // A row of the player's dropped on the box: the amount pop-up asks how many.
        GameSession.In(me, () =>
        {
            GUIPlayerItemLoader mine = me.FindObjectsOfType<GUIPlayerItemLoader>().Single(l => l.isActiveAndEnabled);
            GUIItemCollector food = mine.Rows.First(r => r.Item!.ItemIndex == CatalogueItem.CannedFood);
            me.FindObjectOfType<GUIIStockItemLoader>()!.GetComponent<DropStockArea>()!.DropFrom(food);
        });
        Texture2D trade = Shot("inventory-trade-dialog");
        Assert.True(GameSession.In(me, () => TooltipTrade.Instance!.gameObject.activeSelf));
        Assert.True(ImageCheck.Share(trade, Accent) > ImageCheck.Share(storage, Accent), "no amber move button");
    }

    private static HumanCharacter? Mine(World world) => GameSession.In(world, () => Registry.playerManager?.PlayingCharacter as HumanCharacter);
}
