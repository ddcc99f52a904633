using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Levels;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>
/// A host and a client of the whole game play a round on Stonecross; the client works the shipped inventory screen
/// with keys and the mouse, and every device sees what it holds. The server keeps its own account of the client's items.
/// </summary>
public class InventoryRoundTests
{
    [Fact]
    public void On_a_round_Tab_opens_the_inventory_a_rifle_dragged_to_the_hands_is_held_key_2_switches_a_bandage_heals_once_on_every_peer_and_water_quenches_thirst_through_the_needs()
    {
        using var session = new GameSession();
        World host = session.Start("Ana");
        GameSession.In(host, () =>
        {
            Registry.gameManager!.BotNumber = 0;
            GameSession.Menu(host).LevelSelected(StonecrossPlan.SceneName);
            GameSession.Menu(host).HostGame();
        });
        session.StepUntil(() => GameSession.Menu(host).currentPanelName == MainMenuManager.LobbyPanel);
        World bo = session.Start("Bo");
        var keys = new ScriptedInputBackend();
        InputSystem.Install(bo, keys);
        var mouse = new ScriptedUIInput();
        GameSession.In(bo, () =>
        {
            UISystem.Get(bo).inputSource = mouse;
            GameSession.Menu(bo).ConnectIP();
        });
        session.StepUntil(() => GameSession.In(host, () => Registry.gameNetwork!.lobbySlots.Count(s => s.IsAlive())) == 2);
        GameSession.In(bo, () => GameLobby.instance!.GetReady());
        session.StepUntil(() => GameSession.In(host, () => Registry.gameNetwork!.lobbySlots.OfType<PlayerLobby>().Where(p => p.IsAlive()).All(p => p.readyToBegin)));
        GameSession.In(host, () => Registry.gameNetwork!.StartServerGame());
        session.StepUntil(() => session.Worlds.All(w => Mine(w) is { IsAlive: true } && GameSession.Round(w) is { IsBattleStart: true }), 40f);

        HumanCharacter me = Mine(bo)!;
        CharacterInventory bag = me.inventory!;
        CharacterInventory onHost = GameSession.In(host, () => host.FindObjectsOfType<CharacterInventory>().Single(i => i.netId == bag.netId));

        // The server hands Bo a rifle, as a pickup does: his device adds it (onto his back) and the server counts it.
        GameSession.In(host, () =>
        {
            ItemData template = Registry.itemManager!.GetItem(CatalogueItem.AssaultRifle)!;
            GameObject rifle = Registry.gameNetwork!.RequestSpawnItem(template, 30, 1, onHost.transform.position + new Vector3(0f, 200f, 0f), Quaternion.Identity)!;
            rifle.GetComponent<ItemData>()!.Pickup(onHost.character!);
        });
        session.StepUntil(() => bag.GetItemNumByIndex(CatalogueItem.AssaultRifle) == 1);
        ItemCollector rifleEntry = bag.GetItemCollectorByItemIndex(CatalogueItem.AssaultRifle)!;

        // Tab opens the screen and frees the pointer.
        keys.Tap(KeyCode.Tab);
        session.Step(3);
        PlayerHUDCanvas hud = GameSession.In(bo, () => Registry.Hud!);
        Assert.True(hud.IsPanelOpened(InventoryScreen.InventoryPanel));
        Assert.False(GameSession.In(bo, () => MouseLock.MouseLocked));

        // The rifle went to its slot on the back; dragged from there onto the hands it is held, on every device.
        SessionMouse.Drag(session, bo, mouse, Slot(bo, EquipType.PrimaryGun), Slot(bo, EquipType.PrimaryUse));
        session.Step(10);
        Assert.True(rifleEntry.InUse);
        Assert.All(session.Worlds, w => Assert.Equal(CatalogueItem.AssaultRifle, HeldOn(w, bag)));

        // Key 2 is the second shortcut slot: the bandage the round gave.
        keys.Tap(KeyCode.Tab);
        session.Step(3);
        Assert.True(GameSession.In(bo, () => MouseLock.MouseLocked));
        ItemCollector bandage = bag.GetItemCollectorByShortCutIndex(1)!;
        Assert.Equal(CatalogueItem.Bandage, bandage.ItemIndex);
        keys.Tap(KeyCode.Alpha2);
        session.Step(10);
        Assert.True(bandage.InUse);
        Assert.All(session.Worlds, w => Assert.Equal(CatalogueItem.Bandage, HeldOn(w, bag)));

        // Hurt, Bo uses the bandage from the screen: healed once, on every device, and it is gone, on his device and
        // in the server's account.
        GameSession.In(host, () => onHost.character!.ApplyDamage(40, Vector3.UnitZ, -1, 0));
        session.StepUntil(() => me.HP == 60);
        keys.Tap(KeyCode.Tab);
        session.Step(3);
        SessionMouse.Click(session, bo, mouse, GameSession.In(bo, () => bo.FindObjectsOfType<GUIPlayerItemLoader>().First(l => l.isActiveAndEnabled).Rows.Single(r => r.Item == bandage).gameObject));
        SessionMouse.Click(session, bo, mouse, GameSession.In(bo, () => TooltipUsing.Instance!.transform.Find("Use")!.gameObject));
        session.StepSeconds(2f);
        byte healed = ItemEffects.Food.Single(f => f.Item == CatalogueItem.Bandage).Health;
        Assert.All(session.Worlds, w => Assert.Equal(60 + healed, GameSession.In(w, () => w.FindObjectsOfType<HumanCharacter>().Single(h => h.netId == me.netId).HP)));
        Assert.Equal(0, bag.GetItemNumByIndex(CatalogueItem.Bandage));
        Assert.Equal(0, GameSession.In(host, () => onHost.ServerCopy!.Count(CatalogueItem.Bandage)));
        session.StepSeconds(1f);
        Assert.Equal(60 + healed, me.HP);

        // Thirsty, Bo drinks a bottle of water the server handed him beside a box of pills: the server's water rises
        // by the bottle's, one bottle is gone and the pills are all still there.
        CharacterLiving needs = GameSession.In(host, () => onHost.GetComponent<CharacterLiving>()!);
        GameSession.In(host, () =>
        {
            needs.Water = 20;
            foreach (int item in new[] { CatalogueItem.Pills, CatalogueItem.WaterBottle })
            {
                GameObject given = Registry.gameNetwork!.RequestSpawnItem(Registry.itemManager!.GetItem(item)!, 1, 1, onHost.transform.position + new Vector3(0f, 200f, 0f), Quaternion.Identity)!;
                given.GetComponent<ItemData>()!.Pickup(onHost.character!);
            }
        });
        session.StepUntil(() => bag.GetItemNumByIndex(CatalogueItem.WaterBottle) == 1 && bag.GetItemNumByIndex(CatalogueItem.Pills) == 1);
        ItemCollector water = bag.GetItemCollectorByItemIndex(CatalogueItem.WaterBottle)!;
        SessionMouse.Click(session, bo, mouse, GameSession.In(bo, () => bo.FindObjectsOfType<GUIPlayerItemLoader>().First(l => l.isActiveAndEnabled).Rows.Single(r => r.Item == water).gameObject));
        SessionMouse.Click(session, bo, mouse, GameSession.In(bo, () => TooltipUsing.Instance!.transform.Find("Use")!.gameObject));
        session.StepSeconds(2f);
        byte drunk = ItemEffects.Needs.Single(f => f.Item == CatalogueItem.WaterBottle).Water;
        Assert.InRange(needs.Water, 20 + drunk - 1, 20 + drunk);
        Assert.Equal(0, GameSession.In(host, () => onHost.ServerCopy!.Count(CatalogueItem.WaterBottle)));
        Assert.Equal(1, GameSession.In(host, () => onHost.ServerCopy!.Count(CatalogueItem.Pills)));
        Assert.Equal(1, bag.GetItemNumByIndex(CatalogueItem.Pills));
        Assert.All(session.Worlds, w => Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error));
    }

    private static int HeldOn(World world, CharacterInventory inventory) => GameSession.In(world, () =>
        world.FindObjectsOfType<CharacterInventory>().Single(i => i.netId == inventory.netId).itemStickers.First(p => p.equipType == EquipType.PrimaryUse).ItemIndex);

    private static GameObject Slot(World world, EquipType type) =>
        GameSession.In(world, () => world.FindObjectsOfType<GUIItemEquipped>().Single(s => s.Type == type).gameObject);

    private static HumanCharacter? Mine(World world) => GameSession.In(world, () => Registry.playerManager?.PlayingCharacter as HumanCharacter);
}
