/*
 * Checks that objects placed in a level are written to the preference store and rebuilt by the
 * next host that opens the same store. A restart is played by disposing one set of peers and
 * starting another on that store. Identifiers, unique identifiers, positions and rotations are
 * kept as parallel texts under keys that begin with the level name, so entries match by their
 * place in the list. The tests compare those texts and the rebuilt objects, and also feed in
 * damaged text and a level that clears itself.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Net;
using Korvo.Engine.Storage;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Save;
using Korvo.Game.Tests.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Save;

/// <summary>Placed walls and storage boxes outlive the host: saved every few seconds, re-created when the level starts again.</summary>
public class SceneSaveTests
{
    /// <summary>
    /// The item's index in the catalogue and also the number in its identifier, "KV9". It must
    /// match the free slot that Catalogue adds at the end.
    /// </summary>
    private const int Box = 9;

    /// <summary>The test catalogue with a placeable storage box.</summary>
    private static ItemData[] Catalogue()
    {
        // Copies the standard items and adds one empty slot, which the box fills below.
        ItemData[] items = [.. TestCatalogue.Build(), null!];
        GameObject template = GameObject.CreateTemplate("TestItem.Box");
        template.AddComponent<NetworkIdentity>();
        ItemData box = template.AddComponent<ItemData>();
        box.ItemName = "Box";
        FPSItemPlacing placer = GameObject.CreateTemplate("TestView.Box").AddComponent<FPSItemPlacing>();
        // The object the box turns into when placed; the test relies on it having a
        // CharacterInventory.
        placer.Item = LootRig.Stock(placed: true);
        box.ItemFPS = placer;
        items[Box] = box;
        return items;
    }

    /// <summary>A host on <paramref name="store"/> (the same file across "restarts") with the level's world save.</summary>
    private static GamePeers Host(IPreferenceStore store, bool clear = false)
    {
        var peers = new GamePeers(catalogue: Catalogue);
        // The store must be in place before the host starts, or the world would work with another
        // one and the restart would find nothing.
        peers.Host.Services.Set(store);
        peers.StartHost();
        // ClearEveryplay is set before the next frame, so the save component sees it when it
        // starts; the two steps after it leave time for the restore.
        PeerWorlds.In(peers.Host, () => new GameObject("World Save").AddComponent<SceneSave>().ClearEveryplay = clear);
        peers.Step(2);
        return peers;
    }

    /// <summary>
    /// Sorted by item identifier because the search order is not something to rely on: "KV8", the
    /// wall, comes before "KV9", the box.
    /// </summary>
    private static ObjectPlacing[] Placed(World world) => PeerWorlds.In(world, () => world.FindObjectsOfType<ObjectPlacing>().OrderBy(p => p.ItemID).ToArray());

    [Fact]
    public void Placed_objects_and_a_boxs_contents_come_back_when_the_host_starts_the_level_again()
    {
        var store = new MemoryPreferenceStore();
        Quaternion turned = Quat.Euler(0f, 90f, 0f);
        string wallUid;
        string boxUid;
        // The first host is disposed at the end of this block, so the second one can get the
        // objects from the store alone.
        using (GamePeers first = Host(store))
        {
            CharacterSystem me = GamePeers.Mine(first.Host);
            PeerWorlds.In(first.Host, () =>
            {
                me.CmdRequestSpawnObject(new Vector3(1.5f, 0f, 2f), turned, "KV" + TestCatalogue.Wall, string.Empty);
                me.CmdRequestSpawnObject(new Vector3(4f, 0f, -3f), Quaternion.Identity, "KV" + Box, string.Empty);
            });
            first.Step(3);
            ObjectPlacing[] placed = Placed(first.Host);
            Assert.Equal(2, placed.Length);
            (boxUid, wallUid) = (placed[1].ItemUID, placed[0].ItemUID);
            Assert.True(UniqueId.IsWellFormed(wallUid) && UniqueId.IsWellFormed(boxUid));
            // The radio is catalogue item 5, found again after the restart as "KV5" in the box's
            // item text.
            PeerWorlds.In(first.Host, () => placed[1].GetComponent<CharacterInventory>()!.AddItemByIndex(TestCatalogue.Radio, 1, -1));

            // Saved only once the interval has passed.
            Assert.Equal(string.Empty, store.GetString("UntitledOBJID"));
            // 3.5 s takes the host past the save interval; the few frames before it were too
            // short, as the empty text above shows.
            first.StepSeconds(3.5f);
        }

        // Identifiers end in a comma and positions in a bar, the last entry included, so a reader
        // meets an empty piece at the end.
        Assert.Equal("KV8,KV9,", store.GetString("UntitledOBJID"));
        Assert.Equal("1.5,0,2|4,0,-3|", store.GetString("UntitledOBJPOS"));

        using (GamePeers second = Host(store))
        {
            ObjectPlacing[] back = Placed(second.Host);
            Assert.Equal(new[] { "KV8", "KV9" }, back.Select(p => p.ItemID));
            Assert.Equal(wallUid, back[0].ItemUID);
            Assert.Equal(boxUid, back[1].ItemUID);
            Assert.Equal(new Vector3(1.5f, 0f, 2f), back[0].transform.position);
            // For unit quaternions a dot product near 1 means the same turn, so small losses from
            // the text form are allowed.
            Assert.True(Quaternion.Dot(turned, back[0].transform.rotation) > 0.999f);
            Assert.Contains("KV5", PeerWorlds.In(second.Host, () => back[1].GetComponent<CharacterInventory>()!.GetItemDataText()), System.StringComparison.Ordinal);

            // A client joining later sees them too.
            World client = second.AddClient();
            second.Step(5);
            Assert.Equal(2, Placed(client).Length);
            Assert.Equal(wallUid, Placed(client)[0].ItemUID);
        }
    }

    [Fact]
    public void A_malformed_rotation_restores_unturned_and_a_cleared_level_restores_nothing_but_keeps_the_identifiers()
    {
        var store = new MemoryPreferenceStore();
        // Two entries and an extra comma: the wall, an item missing from the catalogue, and an
        // empty one. The wall alone can be rebuilt.
        store.SetString("UntitledOBJID", "KV8,KV77,,");
        store.SetString("UntitledOBJUID", "A-B-C,D-E-F,");
        // The unreadable x counts as 0, so the wall's position becomes (1, 0, 2).
        store.SetString("UntitledOBJPOS", "1,x,2|9,9,9|");
        // "0,zz" has two parts where a rotation needs four, so the wall gets no turn instead of a
        // broken quaternion.
        store.SetString("UntitledOBJROT", "0,zz|0,1,0,0|");
        using (GamePeers peers = Host(store))
        {
            // The unknown KV77 is skipped by the catalogue; the wall stands at the origin's height with no turn.
            ObjectPlacing wall = Assert.Single(Placed(peers.Host));
            Assert.Equal("A-B-C", wall.ItemUID);
            Assert.Equal(new Vector3(1f, 0f, 2f), wall.transform.position);
            Assert.Equal(Quaternion.Identity, wall.transform.rotation);
        }

        using (GamePeers cleared = Host(store, clear: true))
        {
            Assert.Empty(Placed(cleared.Host));
            Assert.Equal(string.Empty, store.GetString("UntitledOBJID"));
            // Clearing empties the object list but leaves these identifiers, so a restore must go
            // by the object list and not by this text.
            Assert.Equal("A-B-C,D-E-F,", store.GetString("UntitledOBJUID"));
        }

        using (GamePeers empty = Host(store))
        {
            Assert.Empty(Placed(empty.Host));
            // The clear flag is off here, so the level is empty because of the store; a full save
            // interval with nothing placed must then write empty text.
            empty.StepSeconds(3.5f);
            Assert.Equal(string.Empty, store.GetString("UntitledOBJPOS"));
        }
    }
}
