using System;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;

namespace Korvo.Game.Network;

/// <summary>
/// A player whose client dropped and came back (the same profile, so the same user identifier, from the same
/// machine) while its old connection has not yet timed out gets its own character back — where it stood, with
/// its hit points and what the server knows it carries — and keeps its one entry on the score board, instead of
/// a second character beside the old one. The stale connection is closed.
/// </summary>
public static class CharacterHandover
{
    /// <summary>
    /// Server: hands the standing character of <paramref name="userid"/> to <paramref name="conn"/> in place of its
    /// connector; null when there is none to hand over (the caller makes a new character).
    /// </summary>
    public static GameObject? TryHandOver(World world, NetworkConnection conn, PlayerController connector, string userid)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(conn);
        ArgumentNullException.ThrowIfNull(connector);
        if (string.IsNullOrEmpty(userid) || Standing(world, conn, userid) is not { } character || character.connectionToClient is not { } old)
        {
            return null;
        }

        // Only the machine that played it: user identifiers are not secret (every peer sees them).
        if (Host(old.address) != Host(conn.address))
        {
            world.Log.Warning($"{conn} asked for the character of user {userid}, which {old} plays from another address: refused");
            return null;
        }

        int oldId = character.NetID;
        old.playerControllers.RemoveAll(p => p.gameObject == character.gameObject);
        NetworkSystem.Of(world).server.ReplacePlayerForConnection(conn, character.gameObject, connector.playerControllerId);
        character.NetID = conn.connectionId;
        if (Korvo.NetworkGameplay is { } round && round.IsAlive() && round.playersManager is { } registry && registry.IsAlive())
        {
            registry.MovePlayer(oldId, conn.connectionId);
        }

        world.Log.Info($"Player {character.UserName} came back on {conn}: its character is handed over from {old}");
        old.Disconnect();

        // The new client has none of the old one's copy of the inventory: it gets the server's. Where records
        // are kept, the record is brought up to date first, so the load the client then asks for agrees.
        if (Korvo.playerSave is ICharacterSave save)
        {
            if (Korvo.playerManager is { SavePlayer: true } players && players.IsAlive())
            {
                save.SaveOnServer(character);
            }

            character.TargetGetData(conn, save.ServerRecordText(character));
        }

        return character.gameObject;
    }

    private static CharacterSystem? Standing(World world, NetworkConnection conn, string userid)
    {
        foreach (CharacterSystem character in world.FindObjectsOfType<CharacterSystem>())
        {
            if (character.UserID == userid && character.NetID != -1 && character.IsAlive
                && character.connectionToClient is { isLocal: false } owner && owner != conn)
            {
                return character;
            }
        }

        return null;
    }

    private static string Host(string address)
    {
        int colon = address.LastIndexOf(':');
        return colon > 0 && address.IndexOf(':') == colon ? address[..colon] : address;
    }
}
