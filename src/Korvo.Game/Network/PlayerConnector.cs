using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Match;

namespace Korvo.Game.Network;

/// <summary>
/// A connection's first player object in the play scene: it introduces the player to the server and asks for
/// the player's character, then gives way to that character. The server identifies the player by the
/// connection the messages come from, never by an id the client sends.
/// </summary>
public class PlayerConnector : NetworkBehaviour
{
    [SyncVar(1)]
    public GameObject? PlayingCharacter { get; set => SetSyncVar(ref field, value); }

    public NetworkInstanceId NetID;
    public float SpawnwDelay = 1f;
    public bool AutoSpawn = true;

    [SyncVar(2)]
    public int ConnectID { get; set => SetSyncVar(ref field, value); } = -1;

    public float timetmp;

    /// <summary>The server has taken this connector's spawn request; a connector gets one character.</summary>
    [System.NonSerialized]
    private bool _spawnRequested;

    protected override void Start() => timetmp = CurrentWorld.Time.time;

    public override void OnStartLocalPlayer() => GetNetID();

    /// <summary>Introduces this player to the server; the server answers with the connection id in <see cref="ConnectID"/>.</summary>
    public void GetNetID()
    {
        if (!isClient)
        {
            CurrentWorld.Log.Warning("GetNetID: this device is not a client");
            return;
        }

        NetID = netId;
        GameManager? game = Korvo.gameManager;
        string userName = game.IsAlive() ? game.UserName : string.Empty;
        string team = game.IsAlive() ? game.Team : string.Empty;
        CmdTellServerMyInfo(unchecked((int)NetID.Value), userName, team, Korvo.GameKeyVersion);
    }

    protected override void Update()
    {
        if (!isLocalPlayer || ConnectID == -1)
        {
            return;
        }

        PlayerManager? players = Korvo.playerManager;
        if (!PlayingCharacter.IsAlive() && players.IsAlive() && players.PlayingCharacter.IsAlive())
        {
            PlayingCharacter = players.PlayingCharacter.gameObject;
            CmdTellServerMyCharacter(PlayingCharacter);
        }

        if (Korvo.gameManager is { } game && game.IsAlive())
        {
            game.PlayerNetID = ConnectID;
        }

        float now = CurrentWorld.Time.time;
        if (!PlayingCharacter.IsAlive() && AutoSpawn && now > timetmp + SpawnwDelay)
        {
            RequestSpawn(-1);
            timetmp = now;
        }
    }

    /// <summary>Asks the server for this player's character at spawn point <paramref name="spawnpoint"/> (−1: any).</summary>
    public void RequestSpawn(int spawnpoint)
    {
        (string userId, string userName, int index, string key) = Choice();
        CmdRequestSpawnPlayer(Vector3.Zero, ConnectID, userId, userName, index, key, spawnpoint);
        Destroy(gameObject);
    }

    /// <summary>The same as <see cref="RequestSpawn"/> in a given team (the death-match chooser).</summary>
    public void RequestSpawnWithTeam(byte team, int spawnpoint)
    {
        (string userId, string userName, int index, string key) = Choice();
        CmdRequestSpawnWithTeam(Vector3.Zero, ConnectID, userId, userName, index, key, team, spawnpoint);
        Destroy(gameObject);
    }

    /// <summary>Registers the sender under its own connection id; the id it sends is not trusted.</summary>
    public void CmdTellServerMyInfo(int id, string username, string team, string gamekey)
    {
        if (SendCommand(nameof(CmdTellServerMyInfo), id, username, team, gamekey))
        {
            return;
        }

        if (SenderId() is not int sender)
        {
            return;
        }

        if (id != sender)
        {
            CurrentWorld.Log.Info($"NetID {id} claimed by connection {sender}: using {sender}");
        }

        ConnectID = sender;
        if (Korvo.NetworkGameplay is { } round && round.IsAlive() && round.playersManager.IsAlive())
        {
            round.playersManager.UpdatePlayerInfo(sender, 0, 0, PlayerNames.Clean(username), PlayerNames.Clean(team), gamekey, true);
        }

        CurrentWorld.Log.Info("NetID " + sender + " has connect to the server");
    }

    /// <summary>Records the sender's character; a character of another player is refused.</summary>
    public void CmdTellServerMyCharacter(GameObject? player)
    {
        if (SendCommand(nameof(CmdTellServerMyCharacter), player))
        {
            return;
        }

        if (player.IsAlive() && (player.GetComponent<DamageManager>() is not { } owner || owner.NetID != ConnectID))
        {
            CurrentWorld.Log.Warning($"Connection {ConnectID} named {player.name} as its character: refused");
            return;
        }

        PlayingCharacter = player;
    }

    public void CmdRequestSpawnPlayer(Vector3 position, int connectid, string userid, string usename, int characterindex, string characterkey, int spawn)
    {
        if (SendCommand(nameof(CmdRequestSpawnPlayer), position, connectid, userid, usename, characterindex, characterkey, spawn))
        {
            return;
        }

        SpawnOnServer(position, connectid, userid, usename, characterindex, characterkey, 0, spawn);
    }

    public void CmdRequestSpawnWithTeam(Vector3 position, int connectid, string userid, string usename, int characterindex, string characterkey, byte team, int spawn)
    {
        if (SendCommand(nameof(CmdRequestSpawnWithTeam), position, connectid, userid, usename, characterindex, characterkey, team, spawn))
        {
            return;
        }

        SpawnOnServer(position, connectid, userid, usename, characterindex, characterkey, team, spawn);
    }

    /// <summary>
    /// Creates the sender's character under the sender's connection id, once per connector, then removes the
    /// connector everywhere.
    /// </summary>
    private void SpawnOnServer(Vector3 position, int connectid, string userid, string usename, int characterindex, string characterkey, byte team, int spawn)
    {
        if (SenderId() is not int sender || connectionToClient is not { } conn)
        {
            return;
        }

        if (_spawnRequested)
        {
            CurrentWorld.Log.Warning($"Connection {sender} asked for a second character: refused");
            return;
        }

        if (connectid != sender)
        {
            CurrentWorld.Log.Info($"Spawn request for NetID {connectid} from connection {sender}: using {sender}");
        }

        _spawnRequested = true;
        GameNetwork? network = Korvo.gameNetwork;
        if (network.IsAlive())
        {
            network.RequestSpawnPlayer(position, sender, userid, PlayerNames.Clean(usename), characterindex, characterkey, team, spawn, conn);
        }

        Destroy(gameObject);
    }

    /// <summary>The id of the connection that owns this connector (the only one whose commands reach it).</summary>
    private int? SenderId()
    {
        if (connectionToClient is { } conn)
        {
            return conn.connectionId;
        }

        CurrentWorld.Log.Warning($"{gameObject.name} has no owning connection: request ignored");
        return null;
    }

    private static (string userId, string userName, int index, string key) Choice()
    {
        GameManager? game = Korvo.gameManager;
        CharacterManager? characters = Korvo.characterManager;
        return (
            game.IsAlive() ? game.UserID : string.Empty,
            game.IsAlive() ? game.UserName : string.Empty,
            characters.IsAlive() ? characters.CharacterIndex : 0,
            game.IsAlive() ? game.CharacterKey : string.Empty);
    }
}
