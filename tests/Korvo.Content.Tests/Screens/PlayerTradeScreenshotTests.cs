/*
 * Plays a two-player trade through two game worlds in one process and checks the dialog both as a
 * picture and as UI state. Ana's world hosts, so items are handed out there, while each trade
 * command runs in the world of the player giving it. The session steps between commands carry each
 * one to the other world, so their order and pauses matter. Only Ana's world is drawn, and the
 * closing checks read that same world.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Levels;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.UI;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Screens;

/// <summary>
/// Ana hosts a round on Stonecross and Bo joins; on the ground, next to each other, they open a trade and put items on
/// the table. Ana's window, at 1280×720 and 1920×1080, shows the dialog with both offers and Bo's confirmation.
/// </summary>
[Collection(WindowCollection.Name)]
public class PlayerTradeScreenshotTests
{
    /// <summary>
    /// All three channels must fall under their bounds, so (0.05, 0.06, 0.08) counts while a lit
    /// (0.3, 0.4, 0.2) does not.
    /// </summary>
    private static bool Window(Color c) => c.r < 0.1f && c.g < 0.12f && c.b < 0.14f;

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_trade_dialog_between_two_players_shows_both_offers_over_the_round(int width, int height)
    {
        using var window = RaylibWindow.Open(width, height, "Korvo trade", hidden: false, antialias: false, out var error);
        Assert.True(window is not null, error);
        // Disposal runs in reverse order: the session, then the renderer, then the window it draws
        // in.
        using var renderer = new RaylibRenderer();
        using var session = new GameSession();
        World[] worlds = session.StartLobbyRound(StonecrossPlan.SceneName, 0, "Ana", "Bo");
        (World ana, World bo) = (worlds[0], worlds[1]);
        // Both worlds must hold both living characters, since later steps look each player up in
        // either world.
        session.StepUntil(() => session.Worlds.All(w => Player(w, "Ana") is { IsAlive: true } && Player(w, "Bo") is { IsAlive: true } && GameSession.Round(w)?.IsBattleStart == true), 60f);
        // Landed means detached from any parent and not in a jump still off the ground; a
        // character without the sky-diving component passes too.
        session.StepUntil(() => GameSession.In(ana, () => new[] { Player(ana, "Ana")!, Player(ana, "Bo")! }.All(c =>
            c.transform.parent == null && c.GetComponent<CharacterSkyDriving>() is not { isJumpped: true, isGrounded: false })), 240f);
        session.StepSeconds(1f);

        RenderRegistry registry = RenderRegistry.Of(ana);
        // The overlay is laid out for the renderer's size, which differs between the two cases,
        // and measures text with the renderer that draws it.
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        registry.overlay.textMeasurer = renderer.textMeasurer;
        var frame = new RenderFrame();

        // Side by side, each with something to give.
        GameSession.In(ana, () =>
        {
            CharacterSystem a = Player(ana, "Ana")!;
            CharacterSystem b = Player(ana, "Bo")!;
            b.ServerTeleport(a.transform.position + (a.transform.forward * 2f));
            foreach ((int item, int count) in new[] { (CatalogueItem.CannedFood, 3), (CatalogueItem.Bandage, 2), (CatalogueItem.WaterBottle, 2) })
            {
                a.inventory!.AddItemByItemData(Registry.itemManager!.GetItem(item), count, -1, -1);
            }

            foreach ((int item, int count) in new[] { (CatalogueItem.RifleAmmo, 60), (CatalogueItem.Pills, 2) })
            {
                ItemData template = Registry.itemManager!.GetItem(item)!;
                // These calls act on the host's copy of Bo, but his offer is looked up in his own
                // world, so the second stepped afterwards must come first.
                b.inventory!.CreditToOwner(template, count, -1);
                b.DeliverItem(template.ItemID, -1, count);
            }
        });
        session.StepSeconds(1f);
        // Bo asks and Ana answers with the same command; each target is the other player's object
        // in the sender's own world.
        GameSession.In(bo, () => Player(bo, "Bo")!.inventory!.CmdOfferTrade(Player(bo, "Ana")!.gameObject));
        session.StepSeconds(0.5f);
        GameSession.In(ana, () => Player(ana, "Ana")!.inventory!.CmdOfferTrade(Player(ana, "Bo")!.gameObject));
        session.StepSeconds(0.5f);
        GameSession.In(ana, () =>
        {
            CharacterInventory bag = Player(ana, "Ana")!.inventory!;
            // Offers stay below what was given, 2 of 3 cans here and 30 of Bo's 60 rounds.
            PlayerTradeScreen.Offer(bag.GetItemCollectorByItemIndex(CatalogueItem.CannedFood)!, 2);
            PlayerTradeScreen.Offer(bag.GetItemCollectorByItemIndex(CatalogueItem.Bandage)!, 1);
        });
        GameSession.In(bo, () =>
        {
            CharacterInventory bag = Player(bo, "Bo")!.inventory!;
            PlayerTradeScreen.Offer(bag.GetItemCollectorByItemIndex(CatalogueItem.RifleAmmo)!, 30);
        });
        session.StepSeconds(0.5f);
        // The version is read from Bo's view after the offers have had time to arrive, so he
        // confirms the table as it then stands.
        GameSession.In(bo, () => Player(bo, "Bo")!.inventory!.CmdConfirmTrade(Player(bo, "Bo")!.inventory!.PlayerTradeView!.Version));

        // The notice of Bo's ask fades first.
        session.StepSeconds(InventoryNotice.HoldSeconds + 0.5f);

        var path = Path.Combine(Artifacts.Folder, $"player-trade-dialog-{width}x{height}.png");
        // With any earlier picture gone, the existence check below proves that this run wrote one.
        File.Delete(path);
        for (var i = 0; i < 4; i++)
        {
            session.Step();
            registry.BuildFrame(frame);
            if (i == 3)
            {
                // Requested before the fourth render, after three frames have already been drawn.
                renderer.RequestScreenshot(path);
            }

            renderer.Render(frame);
        }

        Assert.True(File.Exists(path), $"no screenshot {path}");
        Texture2D shot = ImageFiles.Load(path);
        Assert.True(GameSession.In(ana, () => Registry.Hud!.IsPanelOpened(PlayerTradeScreen.Panel)));
        PlayerTradeScreen screen = GameSession.In(ana, () => ana.FindObjectOfType<PlayerTradeScreen>()!);
        Assert.Equal(2, GameSession.In(ana, () => screen.Mine!.Rows.Count));
        // Single also fails if Bo's side shows more than one row.
        Assert.Equal(30, GameSession.In(ana, () => screen.Theirs!.Rows.Single().Item!.Num));
        Assert.Equal("Bo confirmed", GameSession.In(ana, () => screen.TheirsStatus!.text));
        Assert.True(ImageCheck.Share(shot, Window) > 0.4, "no trade window");
    }

    /// <summary>
    /// Gives null until a matching character with a non-negative NetID exists, which the waits
    /// above treat as not ready yet.
    /// </summary>
    private static CharacterSystem? Player(World world, string name) =>
        GameSession.In(world, () => world.FindObjectsOfType<CharacterSystem>().FirstOrDefault(c => c.NetID >= 0 && c.UserName == name));
}
