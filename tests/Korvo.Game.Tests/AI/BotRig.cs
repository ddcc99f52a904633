using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.AI;

/// <summary>
/// Shooters on <see cref="GamePeers"/>: a bot template per world (built on that world's catalogue: it starts
/// holding the rifle, on a straight-walking agent), the scene's target lists, and players tagged as targets.
/// </summary>
internal static class BotRig
{
    public const string BotName = "TestBot";

    /// <summary>The bot template of <paramref name="world"/>, registered for spawning there.</summary>
    public static GameObject Template(World world, bool armed = true, bool navMesh = false)
    {
        using (world.Enter())
        {
            string name = BotName + (armed ? string.Empty : ".Unarmed") + (navMesh ? ".NavMesh" : string.Empty);
            if (GamePeers.Net(world).templates.Values.FirstOrDefault(t => t.name == name) is { } known)
            {
                return known;
            }

            ItemData[] catalogue = GamePeers.Catalogue(world).ItemsList!.Select(i => i!).ToArray();
            GameObject root = GameObject.CreateTemplate(name);
            root.layer = 2;
            root.tag = "Enemy";
            root.AddComponent<NetworkIdentity>();
            root.AddComponent<FPSRayActive>();
            CharacterInventory inventory = root.AddComponent<CharacterInventory>();
            inventory.DefaultHand = catalogue[TestCatalogue.Hands].ItemFPS;
            if (armed)
            {
                inventory.StarterItems = new[] { new ItemDataPackage { item = catalogue[TestCatalogue.Rifle], Num = 1 } };
                inventory.EquipStarter = true;
            }

            RecordingCharacter character = root.AddComponent<RecordingCharacter>();
            character.MovementPreset = new[] { new BodyStatePreset { MoveSpeed = 3f, MoveSpeedMax = 5f } };
            character.DestroyOnDead = false;
            if (navMesh)
            {
                NavMeshAgent agent = root.AddComponent<NavMeshAgent>();
                agent.radius = 0.3f;
                root.AddComponent<NavMeshAgentMover>();
            }
            else
            {
                root.AddComponent<StraightAgent>();
            }


            Child(root, "Hands", Vector3.Zero).AddComponent<ItemSticker>().equipType = EquipType.PrimaryUse;
            Child(root, "Back", Vector3.Zero).AddComponent<ItemSticker>().equipType = EquipType.PrimaryGun;
            GameObject view = Child(root, "View", new Vector3(0f, 1.6f, 0f));
            view.AddComponent<ItemSticker>().equipType = EquipType.FPSItemView;
            view.AddComponent<AIWeapon>();
            Zone(root, "Head", new Vector3(0f, 1.7f, 0f), new Vector3(0.3f, 0.3f, 0.3f), 2f);
            Zone(root, "Body", new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 0.8f, 0.3f), 1f);

            // The shooter's component goes last so that it finds the inventory when it lends it the pointer.
            Transform pointer = Child(root, "Pointer", new Vector3(0f, 1.6f, 0f)).transform;
            AICharacterShooterNav brain = root.AddComponent<AICharacterShooterNav>();
            brain.Pointer = pointer;
            GamePeers.Net(world).RegisterTemplate(root);
            return root;
        }
    }

    /// <summary>The scene's target lists on the host, and every player character tagged "Player" there.</summary>
    public static AIManager Targets(World host)
    {
        using (host.Enter())
        {
            var manager = new GameObject("AI").AddComponent<AIManager>();
            Korvo.aiManager = manager;
            foreach (CharacterSystem player in host.FindObjectsOfType<RecordingCharacter>())
            {
                if (player.GetComponent<AICharacterShooterNav>() == null)
                {
                    player.gameObject.tag = "Player";
                }
            }

            return manager;
        }
    }

    public static AICharacterShooterNav SpawnBot(GamePeers peers, Vector3 position, bool armed = true, bool navMesh = false)
    {
        foreach (World world in peers.All)
        {
            Template(world, armed, navMesh);
        }

        return GamePeers.Spawn<AICharacterShooterNav>(peers.Host, Template(peers.Host, armed, navMesh), position);
    }

    /// <summary>Bakes the navigation graph of the host's ground (and whatever stands on it) within 40 m of the origin.</summary>
    public static void Bake(World host)
    {
        using (host.Enter())
        {
            NavMeshBuilder.Bake(host, new NavMeshBuildSettings { agentRadius = 0.3f, bounds = new Bounds(Vector3.Zero, new Vector3(40f, 10f, 40f)) }, Cache);
        }
    }

    private static readonly NavMeshCache Cache = new();

    /// <summary>A solid wall standing on the ground (default layer, so shots and sight stop at it).</summary>
    public static GameObject Wall(World world, Vector3 centre, Vector3 size)
    {
        using (world.Enter())
        {
            var wall = new GameObject("Wall");
            wall.transform.position = centre;
            wall.AddComponent<BoxCollider>().size = size;
            return wall;
        }
    }

    private static GameObject Child(GameObject root, string name, Vector3 at)
    {
        GameObject child = GameObject.CreateTemplate(name);
        child.transform.SetParent(root.transform, worldPositionStays: false);
        child.transform.localPosition = at;
        return child;
    }

    private static void Zone(GameObject root, string name, Vector3 at, Vector3 size, float multiplier)
    {
        GameObject zone = Child(root, name, at);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        zone.AddComponent<HitMark>().DamageMult = multiplier;
    }
}
