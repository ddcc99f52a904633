/*
 * Builds a wall in one survival session, ends that session, and looks for the wall in a second
 * one. Play starts the level through the menu both times, and the preference store passed to it is
 * the one thing the two sessions share. The wall's identity and position are copied out before the
 * first session is disposed, since its objects belong to that session.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Scenes;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Storage;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>A wall built in Stonecross survival stands again, with the same identity, when the host starts the level again.</summary>
public class SurvivalWallTests
{
    private static CharacterSystem? Mine(World world) =>
        GameSession.In(world, () => Registry.playerManager is { } players && players.IsAlive() ? players.PlayingCharacter : null);

    /// <summary>
    /// Finds walls by the item id text, the same "KV" prefix and catalogue number that the spawn
    /// request uses; the two must stay alike.
    /// </summary>
    private static ObjectPlacing[] Walls(World world) =>
        GameSession.In(world, () => world.FindObjectsOfType<ObjectPlacing>().Where(p => p.ItemID == "KV" + CatalogueItem.Wall).ToArray());

    private static World Play(GameSession session, IPreferenceStore store)
    {
        World me = session.Start("Ana", store);
        GameSession.In(me, () =>
        {
            GameSession.Menu(me).LevelSelected(WorldScenes.StonecrossSurvival);
            GameSession.Menu(me).StartSinglePlayer();
        });
        session.StepUntil(() => me.Scenes.activeScene.name == WorldScenes.StonecrossSurvival && Mine(me) is { IsAlive: true });
        session.StepSeconds(1f);
        return me;
    }

    [Fact]
    public void A_wall_placed_in_survival_comes_back_after_the_host_restarts()
    {
        var store = new MemoryPreferenceStore();
        string uid;
        Vector3 at;
        using (var session = new GameSession())
        {
            World me = Play(session, store);
            CharacterSystem ana = Mine(me)!;
            GameSession.In(me, () =>
            {
                Vector3 ahead = ana.transform.position + (ana.transform.forward * 3f) + new Vector3(0f, 5f, 0f);
                // The ray starts 3 units ahead of the character and 5 above it. At 20 units long
                // it finds ground down to 15 units below the character, so a slope does not spoil
                // the placing.
                Assert.True(Physics.Raycast(ahead, -Vector3.UnitY, out RaycastHit ground, 20f));
                ana.CmdRequestSpawnObject(ground.point, ana.transform.rotation, "KV" + CatalogueItem.Wall, string.Empty);
            });
            session.StepSeconds(4f);
            ObjectPlacing wall = Assert.Single(Walls(me));
            (uid, at) = (wall.ItemUID, wall.transform.position);
        }

        using (var again = new GameSession())
        {
            World me = Play(again, store);
            // Single fails on a lost wall and also on one restored twice.
            ObjectPlacing wall = Assert.Single(Walls(me));
            Assert.Equal(uid, wall.ItemUID);
            Assert.True(Vector3.Distance(at, wall.transform.position) < 0.01f);
        }
    }
}
