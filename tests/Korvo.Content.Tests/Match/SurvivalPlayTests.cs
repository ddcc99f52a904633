/*
 * Plays the survival level through the menu and checks what outlives a session and what outlives a
 * connection. The first test ends a whole session and starts another on the same preference store,
 * so whatever comes back must have passed through that store. The second keeps the host running
 * while Bo's world is cut off and replaced by a new one, and expects the standing character to be
 * handed over. Both change the character first, then step six seconds before relying on the saved
 * record.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.UI;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>Stonecross played for survival from the menu: the host keeps every player's record, and a player who comes back finds its character.</summary>
public class SurvivalPlayTests
{
    /// <summary>
    /// Gives null while the registry has no living player manager, so the waits below can poll it
    /// during a level load without throwing.
    /// </summary>
    private static CharacterSystem? Mine(World world) =>
        GameSession.In(world, () => Registry.playerManager is { } players && players.IsAlive() ? players.PlayingCharacter : null);

    /// <summary>
    /// Adds up the amounts over all matching entries, so an item spread over several stacks still
    /// counts in full; entries without an item are passed over.
    /// </summary>
    private static int Count(CharacterSystem character, int item) => GameSession.In(character.world!, () =>
        character.inventory!.Items.Where(e => e.Item?.ItemIndex == item).Sum(e => e.Num));

    private static void PlaySolo(GameSession session, World me)
    {
        GameSession.In(me, () =>
        {
            GameSession.Menu(me).LevelSelected(WorldScenes.StonecrossSurvival);
            GameSession.Menu(me).StartSinglePlayer();
        });
        // The scene's name alone is not enough: the character appears separately, and the tests
        // use it straight after this returns.
        session.StepUntil(() => me.Scenes.activeScene.name == WorldScenes.StonecrossSurvival && Mine(me) is { IsAlive: true });
        session.StepSeconds(1f);
    }

    [Fact]
    public void A_survival_game_is_saved_by_the_host_and_comes_back_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        Vector3 stood;
        using (var session = new GameSession())
        {
            World me = session.Start("Ana", store);
            PlaySolo(session, me);
            // Survival runs without a round object, which tells this mode apart from a match.
            Assert.Null(GameSession.Round(me));
            Assert.True(me.Log.Lines.Any(l => l.Text.StartsWith("Survival: saving is on", System.StringComparison.Ordinal)), session.Logs(200));
            CharacterSystem ana = Mine(me)!;
            Assert.Equal(1, Count(ana, CatalogueItem.CannedFood));
            Assert.Equal(4, Count(ana, CatalogueItem.Wall));
            GameSession.In(me, () =>
            {
                // Both flags are checked first, so that a switched-off save fails here and not
                // later as a missing record.
                Assert.True(Registry.playerManager!.SavePlayer && Registry.playerManager.SaveToServer);
                ItemData food = Registry.itemManager!.ItemsList[CatalogueItem.CannedFood]!;
                ana.PickupItemCallback(food);
                ana.PickupItemCallback(food);
                ana.transform.position += new Vector3(3f, 0f, 2f);
                ana.HP = 64;
                ana.GetComponent<CharacterLiving>()!.Hungry = 37;
            });
            session.StepSeconds(6f);
            // Read after the steps, not right after the move, so that it holds the place where the
            // character came to rest. The food is the 1 it started with plus 2 picked up, 3 in
            // all.
            stood = ana.transform.position;
            Assert.Equal(3, Count(ana, CatalogueItem.CannedFood));
        }

        // The host's store holds the record under the survival level; the game started again finds it.
        Assert.Contains(store.GetString("PLAYERS").Split(','), u => u.Length > 0);
        using (var again = new GameSession())
        {
            World me = again.Start("Ana", store);
            PlaySolo(again, me);
            CharacterSystem ana = Mine(me)!;
            Assert.True(Vector3.Distance(stood, ana.transform.position) < 1f, $"{ana.transform.position} is not {stood}");
            Assert.Equal(64, ana.HP);
            // Hunger goes on changing while time is stepped, so one point below the 37 that was
            // set is accepted too.
            Assert.InRange(GameSession.In(me, () => ana.GetComponent<CharacterLiving>()!.Hungry), (byte)36, (byte)37);
            Assert.Equal(3, Count(ana, CatalogueItem.CannedFood));
        }
    }

    [Fact]
    public void A_client_that_drops_and_comes_back_gets_its_own_character_and_its_record_stays_on_the_host()
    {
        using var session = new GameSession();
        World host = session.Start("Ana");
        GameSession.In(host, () =>
        {
            GameSession.Menu(host).LevelSelected(WorldScenes.StonecrossSurvival);
            GameSession.Menu(host).HostGame();
        });
        session.StepUntil(() => GameSession.Menu(host).currentPanelName == MainMenuManager.LobbyPanel);
        var boStore = new MemoryPreferenceStore();
        World bo = session.Start("Bo", boStore);
        GameSession.In(bo, () => GameSession.Menu(bo).ConnectIP());
        // With no lobby yet the count is null, which is not equal to 2, so the wait simply goes
        // on.
        session.StepUntil(() => GameSession.In(bo, () => Korvo.Game.Network.GameLobby.instance?.players.Count) == 2);
        GameSession.In(bo, () => Korvo.Game.Network.GameLobby.instance!.GetReady());
        session.StepSeconds(1f);
        GameSession.In(host, () => Registry.gameNetwork!.StartServerGame());
        session.StepUntil(() => session.Worlds.All(w => w.Scenes.activeScene.name == WorldScenes.StonecrossSurvival && Mine(w) is { IsAlive: true }));
        session.StepSeconds(1f);

        // The changes below go to the host's instance of Bo, not to the one in Bo's world, because
        // the host's state is what gets recorded.
        CharacterSystem boOnHost = GameSession.In(host, () => host.FindObjectsOfType<CharacterSystem>().Single(c => c.UserName == "Bo"));
        string boUser = boOnHost.UserID;
        GameSession.In(host, () =>
        {
            boOnHost.PickupItemCallback(Registry.itemManager!.ItemsList[CatalogueItem.CannedFood]!);
            boOnHost.HP = 66;
        });
        session.StepSeconds(6f);
        IPreferenceStore hostStore = GameSession.Store(host);
        Assert.Contains(boUser + ",", hostStore.GetString("PLAYERS"), System.StringComparison.Ordinal);
        Assert.Equal(66, hostStore.GetInt("HEALTH" + boUser + "_" + WorldScenes.StonecrossSurvival + "_" + boOnHost.CharacterKey + "_Bo"));
        // The same key is looked up in both stores: 66 on the host and 0 in Bo's own shows on
        // which machine the record is kept.
        Assert.Equal(0, boStore.GetInt("HEALTH" + boUser + "_" + WorldScenes.StonecrossSurvival + "_" + boOnHost.CharacterKey + "_Bo"));

        // Bo's machine goes silent (a crash): the host still holds the connection until it times out. Bo starts
        // the game again on the same machine and joins.
        Vector3 stood = GameSession.In(host, () => boOnHost.transform.position);
        session.Network.Cut("10.0.1.1");
        session.StepSeconds(0.5f);
        // The order matters. The old world leaves the session's list while its line is still cut,
        // so it is not stepped again; then the address is opened for the new world, which would
        // otherwise be cut off as well.
        session.Worlds.Remove(bo);
        session.Network.Cut("10.0.1.1", cut: false);
        World back = session.Start("Bo", boStore, address: "10.0.1.1");
        GameSession.In(back, () => GameSession.Menu(back).ConnectIP());
        session.StepUntil(() => back.Scenes.activeScene.name == WorldScenes.StonecrossSurvival && Mine(back) is { IsAlive: true });
        session.StepSeconds(2f);

        // One character of Bo's on the host, the same one, where it stood, with its hit points and its food.
        CharacterSystem[] bos = GameSession.In(host, () => host.FindObjectsOfType<CharacterSystem>().Where(c => c.UserID == boUser).ToArray());
        CharacterSystem again = Assert.Single(bos);
        // Comparing references rules out a second character built from the record: the very object
        // that stood on the host has to be taken over.
        Assert.True(ReferenceEquals(boOnHost, again), session.Logs(150));
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Player Bo came back on", System.StringComparison.Ordinal));
        CharacterSystem mine = Mine(back)!;
        Assert.Equal(66, mine.HP);
        Assert.True(Vector3.Distance(stood, mine.transform.position) < 1.5f, $"{mine.transform.position} is not {stood}");
        // One can from the start plus one picked up makes 2. More food, or more than 4 walls,
        // would mean the starting kit was handed out again on the return.
        Assert.Equal(2, Count(mine, CatalogueItem.CannedFood));
        Assert.Equal(4, Count(mine, CatalogueItem.Wall));
        // The old world was taken out of the session's list above, so the test disposes of it by
        // hand, once nothing reads from it any more.
        bo.Dispose();
    }
}
