using System;
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Game.Core;
using Korvo.Game.UI;

namespace Korvo.Game.Network;

/// <summary>
/// A start the program was asked for on its command line (host, join, level, bots, room service, room and
/// password), kept as a world service until the main menu first starts, which then takes the same path its
/// buttons take. Joining a listed room, answering its password prompt and saying ready take several frames:
/// <see cref="ScriptedJoin"/> does those through the menu's widgets.
/// </summary>
public sealed record GameLaunch
{
    public bool Host { get; init; }

    /// <summary>Address to join, or null.</summary>
    public string? JoinAddress { get; init; }

    public int JoinPort { get; init; } = 7777;

    public string? Level { get; init; }

    public int? Bots { get; init; }

    /// <summary>The room service; with <see cref="Host"/> the game is hosted online through it.</summary>
    public string? MatchmakerUrl { get; init; }

    /// <summary>Port to host on, or null for the network manager's own.</summary>
    public int? HostPort { get; init; }

    /// <summary>With <see cref="Host"/> the hosted room's name; otherwise the listed room to join.</summary>
    public string? RoomName { get; init; }

    /// <summary>
    /// With <see cref="Host"/> the first is the hosted room's password; when joining a room they answer its
    /// password prompt in turn until one is accepted.
    /// </summary>
    public IReadOnlyList<string> Passwords { get; init; } = Array.Empty<string>();

    /// <summary>Say ready once in the lobby.</summary>
    public bool Ready { get; init; }

    /// <summary>Host: start the round by itself once this many players (the host too) are in the lobby and ready.</summary>
    public int? AutoStartPlayers { get; init; }

    /// <summary>Takes the world's pending launch, if any, so it is applied once per run.</summary>
    public static GameLaunch? Take(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameLaunch? launch = world.Services.Get<GameLaunch>();
        world.Services.Remove<GameLaunch>();
        return launch;
    }

    public void Apply(MainMenuManager menu, GameNetwork network)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(network);
        if (MatchmakerUrl != null)
        {
            network.matchmakerUrl = MatchmakerUrl;
        }
        if (Level != null)
        {
            menu.LevelSelected(Level);
        }
        if (Bots is { } bots && Korvo.gameManager is { } gameManager && gameManager.IsAlive()
            && gameManager.ChooseBots(bots) is var kept && kept != bots)
        {
            // Saying so: a silently smaller field looks like a fault of the round.
            World.Current?.Log.Warning($"--bots {bots}: the level holds at most {gameManager.BotMax} computer players; playing with {kept}");
        }
        if (Host)
        {
            if (HostPort is { } port)
            {
                network.networkPort = port;
            }
            if (RoomName != null)
            {
                network.matchName = RoomName;
            }
            if (Passwords.Count > 0)
            {
                network.HostPassword = Passwords[0];
            }
            if (AutoStartPlayers is { } players)
            {
                network.AutoStart = true;
                network.minPlayers = players;
            }
            if (MatchmakerUrl != null)
            {
                menu.HostGameOnline();
            }
            else
            {
                menu.HostGame();
            }
        }
        else if (JoinAddress != null)
        {
            network.MatchSelect(null);
            network.networkAddress = JoinAddress;
            network.networkPort = JoinPort;
            menu.ConnectIP();
        }
        else if (Level != null && RoomName == null && !Ready)
        {
            // A level and nothing else is a solo round, started as the menu's "Play solo" starts it.
            menu.StartSinglePlayer();
        }
        if (!Host && (RoomName != null || Ready))
        {
            ScriptedJoin script = network.gameObject.AddComponent<ScriptedJoin>();
            script.RoomName = RoomName;
            script.Passwords = Passwords;
            script.Ready = Ready;
        }
    }
}
