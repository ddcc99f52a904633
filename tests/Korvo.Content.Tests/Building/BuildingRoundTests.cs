/*
 * Plays one building round through separate worlds in a single GameSession, which the test
 * advances by hand. Actions run inside a world through GameSession.In, and the session is then
 * stepped until the result shows in the worlds concerned. The order matters: lobby, gathering,
 * crafting, the wall, the door beside it, refused commands, then opening and closing, each stage
 * using what the one before left behind. The helpers below wrap single player actions such as
 * aiming and firing, or read one world's own view of items, players and placed objects.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Levels;
using Korvo.Content.Templates;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Korvo.Game.UI.Crafting;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Building;

/// <summary>
/// A host and a client on Stonecross, on the ground before the airplane: the client gathers wood and stone, crafts
/// a wall and a door on the crafting screen over the recipes' time, builds them, and opens the door; every peer
/// sees the same walls and door, which stop rays and characters.
/// </summary>
public class BuildingRoundTests
{
    /// <summary>
    /// Runs the same round twice: with true the joined client gathers and builds, with false the
    /// hosting player does, so both the remote and the local path to the server are covered.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_gathers_crafts_and_builds_a_wall_and_a_door_that_every_peer_sees_and_uses(bool client)
    {
        using var session = new GameSession();
        World host = session.Start("Ana");
        GameSession.In(host, () =>
        {
            Registry.gameManager!.BotNumber = 0;
            GameSession.Menu(host).LevelSelected(StonecrossPlan.SceneName);
            GameSession.Menu(host).HostGame();
        });
        // The host must have reached the lobby before Bo tries to connect.
        session.StepUntil(() => GameSession.Menu(host).currentPanelName == Korvo.Game.UI.MainMenuManager.LobbyPanel);
        World bo = session.Start("Bo");
        GameSession.In(bo, () => GameSession.Menu(bo).ConnectIP());
        // Slots can be empty or hold players no longer alive, so only live lobby players are
        // counted; the start waits for both.
        session.StepUntil(() => GameSession.In(host, () => Registry.gameNetwork!.lobbySlots.OfType<PlayerLobby>().Count(p => p.IsAlive())) == 2);
        GameSession.In(bo, () => GameLobby.instance!.GetReady());
        session.StepUntil(() => GameSession.In(host, () => Registry.gameNetwork!.lobbySlots.OfType<PlayerLobby>().All(p => !p.IsAlive() || p.readyToBegin)));
        GameSession.In(host, () => Registry.gameNetwork!.StartServerGame());
        session.StepUntil(() => GameSession.Round(host) != null);
        // The round waits on the ground: this test builds before the airplane.
        GameSession.Round(host)!.CountdownToPlane = 1e6f;
        // Each world must have its own living character and also see both players, since the
        // lookups below assume a character is there.
        session.StepUntil(() => session.Worlds.All(w => Mine(w) is { IsAlive: true } && Players(w).Count == 2), 40f);
        session.StepSeconds(1f);

        // The server keeps wood and stone lying near the starts; every peer sees them.
        Assert.NotEmpty(host.FindObjectsOfType<ObjectsSpawner>());
        Assert.All(session.Worlds, w => Assert.Contains(w.FindObjectsOfType<ItemData>(), i => i.ItemIndex is CatalogueItem.Wood or CatalogueItem.Stone));
        // From here on bo means the world of whoever acts, which is the host itself when client is
        // false; guest keeps the joined world only long enough for this choice.
        World guest = bo;
        bo = client ? guest : host;
        HumanCharacter player = (HumanCharacter)Mine(bo)!;
        // The same character exists once per world. This is the server's copy, matched by NetID,
        // and it tells Gather where to drop items.
        CharacterSystem playerOnHost = Players(host).Single(c => c.NetID == player.NetID);

        // Gathering: wood and stone lie at Bo's feet; Bo picks them up.
        Gather(session, host, bo, playerOnHost, CatalogueItem.Wood, 7);
        // Seven wood and one stone cover both recipes exactly: the wall leaves 3 wood, and after
        // the door both totals are 0.
        Gather(session, host, bo, playerOnHost, CatalogueItem.Stone, 1);
        Assert.Equal(7, Held(bo, player, CatalogueItem.Wood));

        // The crafting screen: open it, open the wall's recipe, craft. Progress shows on the screen.
        ItemCrafterManager crafting = GameSession.In(bo, () => Registry.itemCraftManager!);
        GUICraftListLoader list = GameSession.In(bo, () =>
        {
            Registry.Hud!.TogglePanelByName(PlayerInputController.CraftingPanel);
            return bo.FindObjectOfType<GUICraftListLoader>()!;
        });
        Craft(session, bo, list, CatalogueItem.Wall);
        session.StepSeconds(1.2f);
        GUICrafting row = bo.FindObjectOfType<GUICrafting>()!;
        Assert.True(crafting.crafting);
        // A range rather than an exact value, because Craft has already stepped the session a
        // little before the 1.2 seconds are added. The seconds label below allows two values for
        // the same reason.
        Assert.InRange(crafting.CraftingDurationNormalize, 0.5f, 0.9f);
        Assert.True(row.Process!.gameObject.activeSelf);
        Assert.Matches("^[23] SEC\\.$", row.Process.CustomText);
        Assert.False(row.CraftButton!.gameObject.activeSelf);
        // Ingredients are taken when crafting starts: 4 of the 7 wood are gone while the wall is
        // still being made.
        Assert.Equal(3, Held(bo, player, CatalogueItem.Wood));
        session.StepUntil(() => Held(bo, player, CatalogueItem.Wall) == 1, 5f);
        Assert.Contains(bo.Log.Lines, l => l.Text == ItemCrafterManager.CompleteLine);
        Craft(session, bo, list, CatalogueItem.Door);
        session.StepUntil(() => Held(bo, player, CatalogueItem.Door) == 1, 7f);
        Assert.Equal(0, Held(bo, player, CatalogueItem.Wood));
        Assert.Equal(0, Held(bo, player, CatalogueItem.Stone));
        GameSession.In(bo, () => Registry.Hud!.TogglePanelByName(PlayerInputController.CraftingPanel));

        // Building: with the wall in hand, the preview stands green on the ground ahead; firing builds it everywhere.
        FPSController fps = player.GetComponent<FPSController>()!;
        // The item has to be in hand before FPSEquipment is read, as the next line expects the
        // placing view.
        Hold(session, bo, player, CatalogueItem.Wall);
        FPSItemPlacing wallView = Assert.IsType<FPSItemPlacing>(player.inventory!.FPSEquipment);
        Vector3 feet = player.transform.position;
        Vector3 ahead = Flat(player.transform.forward);
        // A point 1.3 units ahead of the feet, dropped onto the ground so the aim meets the
        // surface and not the air above it.
        Vector3 spot = Ground(bo, feet + (ahead * 1.3f));
        AimAt(session, fps, spot);
        Assert.True(wallView.spot.Found && wallView.spot.Allowed, "the ground ahead accepts a wall");
        Assert.True(wallView.preplacingObject!.activeSelf);
        Fire(session, fps);
        // Waits for exactly one wall in each world, so a second copy would fail the test as surely
        // as a missing one.
        session.StepUntil(() => session.Worlds.All(w => Placed(w, CatalogueItem.Wall).Count == 1), 5f);
        Assert.Equal(0, Held(bo, player, CatalogueItem.Wall));
        Transform wall = Placed(host, CatalogueItem.Wall).Single().transform;
        Assert.All(session.Worlds, w => Assert.True(Vector3.Distance(wall.position, Placed(w, CatalogueItem.Wall).Single().transform.position) < 0.01f));
        Assert.All(session.Worlds, w => Assert.Matches("^[0-9A-F]+-[0-9A-F]+-[0-9A-F]+$", Placed(w, CatalogueItem.Wall).Single().ItemUID));

        // The wall stops a ray and a character on every peer.
        Vector3 face = wall.position + new Vector3(0f, 1.2f, 0f);
        // The wall's own Z axis, laid flat, points straight out of its face; the probes start
        // along it and head back towards the wall.
        Vector3 normal = Flat(Vector3.Transform(Vector3.UnitZ, wall.rotation));
        foreach (World w in session.Worlds)
        {
            GameSession.In(w, () =>
            {
                Assert.True(Physics.Raycast(face + (normal * 0.6f), -normal, out RaycastHit hit, 2f));
                // Looking for ObjectPlacing at the root proves that the ray met a placed object
                // and not scenery behind it.
                Assert.NotNull(hit.collider.transform.root.GetComponent<ObjectPlacing>());
            });
        }

        GameSession.In(host, () =>
        {
            var walker = new GameObject("Walker");
            walker.transform.position = face + (normal * 0.8f);
            CharacterController body = walker.AddComponent<CharacterController>();
            body.height = 1.8f;
            body.radius = 0.3f;
            // The walker starts 0.8 out and asks to move 2 inwards. Unhindered it would end at
            // -1.2, behind the wall, so staying above 0.2 shows that the wall stopped it.
            body.Move(-normal * 2f);
            Assert.True(Vector3.Dot(walker.transform.position - wall.position, normal) > 0.2f, "the walker is stopped in front of the wall");
            // Removed so that its body cannot get in the way of the aiming and placing that
            // follow.
            EngineObject.Destroy(walker);
        });

        // With the door in hand, the wall's face is refused (red, and a message); the slot beside the wall takes the door exactly.
        Hold(session, bo, player, CatalogueItem.Door);
        FPSItemPlacing doorView = Assert.IsType<FPSItemPlacing>(player.inventory!.FPSEquipment);
        AimAt(session, fps, face);
        Assert.True(doorView.spot.Found);
        Assert.False(doorView.spot.Allowed);
        Fire(session, fps);
        // A fixed wait instead of StepUntil, because nothing should appear: it gives a wrongly
        // accepted door time to reach the worlds before the checks.
        session.StepSeconds(0.5f);
        Assert.Equal(FPSItemPlacing.RefusedText, bo.FindObjectOfType<HudNotice>()!.Text);
        Assert.Equal(1, Held(bo, player, CatalogueItem.Door));
        Assert.All(session.Worlds, w => Assert.Empty(Placed(w, CatalogueItem.Door)));

        Vector3 right = Vector3.Transform(Vector3.UnitX, wall.rotation);
        Vector3 slot = wall.position + (right * PlaceableModels.WallWidth);
        // Picks the slot one wall width along the wall's X axis unless that lies behind the
        // player's feet on this axis. With the wall straight ahead the dot product is the wall
        // width, above 0, so the first slot is used.
        Vector3 slotSide = Vector3.Dot(slot - feet, right) > 0f ? slot : wall.position - (right * PlaceableModels.WallWidth);
        AimAt(session, fps, slotSide + new Vector3(0f, 1.8f, 0f));
        // A non-null objectToSnap shows that the door is fitted to the wall and not merely allowed
        // on open ground.
        Assert.True(doorView.spot.Allowed && doorView.objectToSnap != null, $"the slot beside the wall takes the door: {doorView.spot.Hit.collider?.gameObject.name} at {doorView.spot.Hit.distance} {doorView.spot.Allowed}, wall {wall.position} slot {slotSide} me {player.transform.position}");
        Fire(session, fps);
        session.StepUntil(() => session.Worlds.All(w => Placed(w, CatalogueItem.Door).Count == 1), 5f);
        Transform door = Placed(host, CatalogueItem.Door).Single().transform;
        Assert.True(Vector3.Distance(door.position, slotSide) < 0.01f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // Above 0.9999 means the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(door.rotation, wall.rotation)) > 0.9999f);

        // A forged placing command far from Bo, or with nothing there to stand on, is refused by the server.
        long refusedBefore = GameSession.In(host, () => CommandRefusals.Of(host).Count);
        // Calling the command directly skips the preview and its checks, so the decision is left
        // to the server. One target is 40 units away, the next is 2.5 units above the feet.
        GameSession.In(bo, () => player.CmdRequestSpawnObject(feet + new Vector3(40f, 0f, 0f), Quaternion.Identity, CatalogueItemId(CatalogueItem.Wall), string.Empty));
        GameSession.In(bo, () => player.CmdRequestSpawnObject(feet + new Vector3(0f, 2.5f, 0f), Quaternion.Identity, CatalogueItemId(CatalogueItem.Wall), string.Empty));
        session.StepSeconds(0.5f);
        Assert.True(GameSession.In(host, () => CommandRefusals.Of(host).Count) >= refusedBefore + 2);
        Assert.All(session.Worlds, w => Assert.Single(Placed(w, CatalogueItem.Wall)));

        // Bo opens the door with F on its leaf: open on every peer; F again (after the cooldown) closes it.
        Vector3 towardWall = Vector3.Normalize(wall.position - door.position);
        // A point on the door's leaf, 0.45 from the door's position towards the wall and 1.05 up.
        Vector3 handle = door.position + (towardWall * 0.45f) + new Vector3(0f, 1.05f, 0f);
        AimAt(session, fps, handle);
        GameSession.In(bo, () => fps.Interactive());
        session.StepUntil(() => session.Worlds.All(w => Door(w).IsOpen), 3f);
        // One second serves two ends: the leaf swings past 90 degrees for the next check, and the
        // cooldown runs out before the second press.
        session.StepSeconds(1f);
        Assert.All(session.Worlds, w => Assert.True(Door(w).GetComponent<Korvo.Content.Scenes.Behaviours.DoorSwing>()!.Angle < -90f));
        AimAt(session, fps, handle);
        GameSession.In(bo, () => fps.Interactive());
        session.StepUntil(() => session.Worlds.All(w => !Door(w).IsOpen), 3f);
        // Checked last so that it covers the log of the whole round in each world.
        Assert.All(session.Worlds, w => Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// Builds the text id from a catalogue index, for example 7 gives "KV7". Placed compares it
    /// with ItemID, so both must keep the same format.
    /// </summary>
    private static string CatalogueItemId(int index) => "KV" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Drops a stack beside the player in the host's world, waits until the acting world has its
    /// copy, and picks that copy up there. Works for the host too, where the copy is the dropped
    /// object itself.
    /// </summary>
    private static void Gather(GameSession session, World host, World client, CharacterSystem onHost, int item, int count)
    {
        GameObject dropped = GameSession.In(host, () =>
        {
            ItemData template = Registry.itemManager!.GetItem(item)!;
            return Registry.gameNetwork!.RequestSpawnItem(template, -1, count, onHost.transform.position + new Vector3(0.5f, 0.3f, 0f), Quaternion.Identity)!;
        });
        uint id = dropped.GetComponent<Engine.Net.NetworkIdentity>()!.netId.Value;
        session.StepUntil(() => Copy(client, id) != null, 3f);
        CharacterSystem me = Mine(client)!;
        // The total is compared with what was held before, so items already carried do not disturb
        // the wait.
        int before = Held(client, me, item);
        GameSession.In(client, () => me.Interactive(Copy(client, id)!));
        session.StepUntil(() => Held(client, me, item) == before + count, 3f);
    }

    /// <summary>
    /// The network id links the copies of one object across worlds. Null means that this world has
    /// not received it yet, which Gather polls for.
    /// </summary>
    private static GameObject? Copy(World world, uint id) =>
        world.FindObjectsOfType<Engine.Net.NetworkIdentity>().FirstOrDefault(n => n.netId.Value == id)?.gameObject;

    /// <summary>
    /// Opens the recipe for the given result and presses its button. It returns while crafting
    /// still runs, so callers wait for the item themselves.
    /// </summary>
    private static void Craft(GameSession session, World world, GUICraftListLoader list, int result)
    {
        GameSession.In(world, () =>
        {
            // The list may contain empty entries, which the null checks pass over. The result must
            // have a recipe, as an index of -1 would fail below.
            int index = Array.FindIndex(Registry.itemCraftManager!.ItemCraftList, r => r?.ItemResult?.ItemIndex == result);
            if (list.indexSelected != index)
            {
                list.SelectCraft(index, Registry.itemCraftManager.ItemCraftList[index]);
            }
        });
        session.Step(2);
        GUICrafting open = world.FindObjectOfType<GUICrafting>()!;
        Assert.True(open.CraftButton!.gameObject.activeSelf, "every ingredient is there");
        GameSession.In(world, () => open.CraftButton.Press());
        session.Step(2);
    }

    private static void Hold(GameSession session, World world, CharacterSystem me, int item)
    {
        GameSession.In(world, () => me.inventory!.ToggleUseEquipped(me.inventory.GetItemCollectorByItemIndex(item)));
        // A view just taken in hand waits its fire rate before its first use.
        session.StepSeconds(0.6f);
    }

    /// <summary>
    /// One full pull of the trigger: pressed for two steps, then released for two, so the next call
    /// starts from a released trigger.
    /// </summary>
    private static void Fire(GameSession session, FPSController fps)
    {
        World world = fps.world!;
        GameSession.In(world, () => fps.Trigger1(true));
        session.Step(2);
        GameSession.In(world, () => fps.Trigger1(false));
        session.Step(2);
    }

    /// <summary>Turns the first-person view so that the aim pointer looks at <paramref name="target"/>.</summary>
    private static void AimAt(GameSession session, FPSController fps, Vector3 target)
    {
        World world = fps.world!;
        // Turning the view can also move the pointer, so angles worked out from its old position
        // are slightly off. Each further pass measures again from the new position and narrows the
        // error.
        for (int pass = 0; pass < 3; pass++)
        {
            GameSession.In(world, () =>
            {
                Transform pointer = ((IAimControl)fps).RayPointer!;
                Vector3 to = target - pointer.position;
                // Yaw is 0 along +Z and 90 along +X; a target offset of (1, 0, 1) gives 45
                // degrees.
                float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
                // The controller's angles are relative to its original rotation, so that heading
                // is subtracted: a target at 45 with a base of 90 needs -45.
                float baseYaw = MathF.Atan2(Vector3.Transform(Vector3.UnitZ, fps.originalRotation).X, Vector3.Transform(Vector3.UnitZ, fps.originalRotation).Z) * 180f / MathF.PI;
                // Height over horizontal distance, positive upwards: 1 up at a distance of 1 gives
                // 45 degrees.
                float pitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
                fps.rotationX = fps.rotationXtemp = yaw - baseYaw;
                fps.rotationY = fps.rotationYtemp = pitch;
            });
            session.Step(2);
        }
    }

    /// <summary>
    /// Casts from 5 above the point over a length of 20, so it finds ground down to 15 below it.
    /// Triggers are ignored, and a miss returns the point unchanged.
    /// </summary>
    private static Vector3 Ground(World world, Vector3 near) => GameSession.In(world, () =>
        Physics.Raycast(near + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? hit.point
            : near);

    /// <summary>
    /// Drops the vertical part and restores length 1. The input must not point straight up or down,
    /// as a zero vector cannot be normalized.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>
    /// Reads the total from this world's copy of the inventory, so the character passed in must
    /// belong to the same world.
    /// </summary>
    private static int Held(World world, CharacterSystem me, int item) =>
        GameSession.In(world, () => me.inventory!.GetItemTotal(Registry.itemManager!.GetItem(item)));

    private static List<ObjectPlacing> Placed(World world, int item) =>
        world.FindObjectsOfType<ObjectPlacing>().Where(p => p.ItemID == CatalogueItemId(item)).ToList();

    /// <summary>
    /// Takes whichever door frame is found, which is enough while one door stands; call it only
    /// after the door has appeared.
    /// </summary>
    private static DoorFrame Door(World world) => world.FindObjectOfType<DoorFrame>()!;

    private static List<CharacterSystem> Players(World world) =>
        world.FindObjectsOfType<CharacterSystem>().Where(c => c.NetID >= 0).ToList();

    /// <summary>
    /// Null until this world has a live player manager with a character, which lets the start-up
    /// wait poll it early.
    /// </summary>
    private static CharacterSystem? Mine(World world) =>
        GameSession.In(world, () => Registry.playerManager is { } players && players.IsAlive() ? players.PlayingCharacter : null);
}
