using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Items;

namespace Korvo.Game.Network;

/// <summary>
/// The network and lobby manager. Declared so far: the spawnable templates, creating networked objects on the
/// server, and leaving a game; hosting, joining and the lobby arrive with the lobby work.
/// </summary>
public class GameNetwork : Behaviour
{
    public List<GameObject> spawnPrefabs = new();

    /// <summary>The heads-up display's inventory button; the round switches it on and off at the battle start.</summary>
    public GameObject? Inventory;

    public virtual void Disconnect() => throw new NotImplementedException("GameNetwork.Disconnect is not built yet.");

    /// <summary>Server only: creates a connection's character and makes it that connection's player object.</summary>
    public virtual void RequestSpawnPlayer(Vector3 position, int connectid, string userid, string usename, int characterindex,
        string characterkey, byte team, int spawnpoint, NetworkConnection conn) =>
        throw new NotImplementedException("GameNetwork.RequestSpawnPlayer is not built yet.");

    /// <summary>Server only: creates the template and spawns it on every peer; nothing on a client.</summary>
    public virtual GameObject? RequestSpawnObject(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (!template.IsAlive() || !IsServer("spawn " + template.name))
        {
            return null;
        }

        GameObject obj = Instantiate(template, position, rotation);
        NetworkSystem.Of(CurrentWorld).server.Spawn(obj);
        return obj;
    }

    /// <summary>Server only: creates a world item with the given tag and count and spawns it on every peer.</summary>
    public virtual GameObject? RequestSpawnItem(ItemData? template, int numtag, int num, Vector3 position, Quaternion rotation)
    {
        if (!template.IsAlive() || !IsServer("spawn item " + template.ItemID))
        {
            return null;
        }

        ItemData item = Instantiate(template, position, rotation);
        item.SetupDrop(numtag, num);
        NetworkSystem.Of(CurrentWorld).server.Spawn(item.gameObject);
        return item.gameObject;
    }

    private bool IsServer(string what)
    {
        if (NetworkSystem.Of(CurrentWorld).server.active)
        {
            return true;
        }

        CurrentWorld.Log.Warning($"Cannot {what}: this device is not the server");
        return false;
    }
}
