using System;
using Korvo.Engine.Core;
using Korvo.Game.Core;
using Korvo.Game.UI;

namespace Korvo.Game.Network;

/// <summary>
/// A start the program was asked for on its command line (host, join, level, bots, room service), kept as a
/// world service until the main menu first starts, which then takes the same path its buttons take.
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
        if (Bots is { } bots && Korvo.gameManager is { } gameManager && gameManager.IsAlive())
        {
            gameManager.BotNumber = Math.Clamp(bots, 0, gameManager.BotMax);
        }
        if (Level != null)
        {
            menu.LevelSelected(Level);
        }
        if (Host)
        {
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
    }
}
