/*
 * Builds the networked templates from which the test worlds make their characters and storage
 * boxes. Build starts from Capsule, adds the ray caster, inventory and character, then hangs
 * attachment points and hit zones on it as children; the head and body points are made before the
 * zones because each zone refers to the point that holds its armour. The nested NetworkManager
 * turns a template into a live character when a connection asks for its player. What is returned
 * here is a template, to be instantiated or registered for spawning.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// The test character: a capsule on a motor, hit zones (head ×2 behind the helmet point, body ×1 behind the vest
/// point) and attachment points (hands, two rifle points, a holster, head, body, first-person view).
/// </summary>
internal static class CharacterTemplate
{
    /// <summary>
    /// Also the key by which GamePeers.Template can find the box among a world's registered
    /// templates, so it must differ from the other templates' names.
    /// </summary>
    public const string BoxName = "TestBox";

    /// <param name="fpsRayCaster">Give the character the game's ray caster instead of the recording test one.</param>
    public static GameObject Build(FPSItemEquipment? hands, bool fpsRayCaster = false)
    {
        GameObject root = Capsule("TestCharacter", layer: 2);
        root.AddComponent<CharacterMotor>();
        if (fpsRayCaster)
        {
            root.AddComponent<FPSRayActive>();
        }
        else
        {
            root.AddComponent<TestRayCaster>();
        }

        CharacterInventory inventory = root.AddComponent<CharacterInventory>();
        inventory.DefaultHand = hands;
        RecordingCharacter character = root.AddComponent<RecordingCharacter>();
        character.MovementPreset = new[] { new BodyStatePreset(), new BodyStatePreset(), new BodyStatePreset() };
        // A DeadBody is left at death, while the character object itself is kept, so it can still
        // be examined afterwards.
        character.DeadReplacement = DeadBody.Template();
        character.DestroyOnDead = false;

        Point(root, "Hands", EquipType.PrimaryUse, "");
        // Both back points accept the same kind of item, so only their tags tell them apart; the
        // other points have a kind of their own and need no tag.
        Point(root, "Back1", EquipType.PrimaryGun, "back1");
        Point(root, "Back2", EquipType.PrimaryGun, "back2");
        Point(root, "Holster", EquipType.SecondaryGun, "");
        ItemSticker head = Point(root, "HeadSlot", EquipType.Head, "");
        ItemSticker body = Point(root, "BodySlot", EquipType.Armor, "");
        Point(root, "View", EquipType.FPSItemView, "");
        // Heights are centre ± half the size: the head covers 1.55 to 1.85 and the body 0.7 to
        // 1.5. The zones do not overlap, and a level shot between 1.5 and 1.55 or below 0.7 meets
        // neither.
        Zone(root, "Head", new Vector3(0f, 1.7f, 0f), new Vector3(0.3f, 0.3f, 0.3f), 2f, head);
        Zone(root, "Body", new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 0.8f, 0.3f), 1f, body);
        return root;
    }

    /// <summary>A networked template on a person-sized capsule controller (1.8 high, 0.3 round), feet at its origin.</summary>
    public static GameObject Capsule(string name, int layer = 0)
    {
        GameObject root = GameObject.CreateTemplate(name);
        root.layer = layer;
        root.AddComponent<NetworkIdentity>();
        CharacterController capsule = root.AddComponent<CharacterController>();
        // Half of the height, so the capsule runs from 0 to 1.8; change the two together or the
        // feet leave the origin.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        capsule.skinWidth = 0.02f;
        return root;
    }

    /// <summary>A networked storage box with an inventory.</summary>
    public static GameObject Box()
    {
        GameObject box = GameObject.CreateTemplate(BoxName);
        box.AddComponent<NetworkIdentity>();
        box.AddComponent<CharacterInventory>();
        box.AddComponent<TestStocker>();
        return box;
    }

    /// <summary>
    /// Adds a child that takes items of one kind. It gets no position, so every point lies at the
    /// character's origin and tests cannot tell points apart by place.
    /// </summary>
    private static ItemSticker Point(GameObject root, string name, EquipType kind, string tag)
    {
        GameObject point = GameObject.CreateTemplate(name);
        point.transform.SetParent(root.transform, worldPositionStays: false);
        ItemSticker sticker = point.AddComponent<ItemSticker>();
        sticker.equipType = kind;
        sticker.Tag = tag;
        return sticker;
    }

    /// <summary>
    /// Adds a box that scales the damage of hits on it by the multiplier and looks to the given
    /// point for armour. The position is local to the character, measured from its feet.
    /// </summary>
    private static void Zone(GameObject root, string name, Vector3 at, Vector3 size, float multiplier, ItemSticker armour)
    {
        GameObject zone = GameObject.CreateTemplate(name);
        zone.transform.SetParent(root.transform, worldPositionStays: false);
        zone.transform.localPosition = at;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.size = size;
        // A trigger detects hits without acting as a solid body, so the zones do not obstruct the
        // character's own capsule.
        box.isTrigger = true;
        HitMark mark = zone.AddComponent<HitMark>();
        mark.DamageMult = multiplier;
        mark.Armor = armour;
    }

    /// <summary>Creates each connection's character 3 units apart along +X, with 100 + its connection id as NetID.</summary>
    public sealed class NetworkManager : global::Korvo.Engine.Net.NetworkManager
    {
        /// <summary>
        /// Needs playerPrefab to be set and to carry a CharacterSystem. Connection 0 gets x = 0 and
        /// NetID 100; connection 2 gets x = 6 and NetID 102.
        /// </summary>
        public override void OnServerAddPlayer(NetworkConnection conn, short playerControllerId)
        {
            GameObject player = Instantiate(playerPrefab!, new Vector3(3f * conn.connectionId, 0f, 0f), Quaternion.Identity);
            CharacterSystem character = player.GetComponent<CharacterSystem>()!;
            // Identity and name are filled in before AddPlayerForConnection, so they are already
            // there when the character becomes the connection's player.
            character.NetID = 100 + conn.connectionId;
            character.UserName = "player" + conn.connectionId;
            network.server.AddPlayerForConnection(conn, player, playerControllerId);
        }
    }
}
