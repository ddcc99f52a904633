using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Network;

namespace Korvo.Game.Match;

/// <summary>
/// Counts kills and deaths in the round's player registry on the server and announces each kill to every
/// machine, where it becomes a kill feed line (and, on the killer's screen, the kill popup).
/// </summary>
public class ScoreManager : NetworkBehaviour, IScoreManager
{
    public const string KillWord = "Kill";

    public GUIKillBadgeManager? guiBadgeManager;

    protected override void Start() => guiBadgeManager ??= FindObjectOfType<GUIKillBadgeManager>();

    /// <summary>Server only: counts a kill of <paramref name="victim"/> by <paramref name="killer"/> (−1: a bot or nobody).</summary>
    public void UpdateScore(int killer, int victim, int score)
    {
        if (IsServerSide)
        {
            CmdScoreUpdate(killer, victim, score);
        }
    }

    public void CmdScoreUpdate(int killer, int victim, int score)
    {
        if (SendCommand(nameof(CmdScoreUpdate), killer, victim, score))
        {
            return;
        }

        if (victim != -1)
        {
            UpdatePlayerScore(victim, 0, 1);
        }

        if (killer != -1)
        {
            UpdatePlayerScore(killer, score, 0);
        }

        PlayersManager? registry = Registry();
        int total = registry != null && killer != -1 ? registry.GetPlayerData(killer).Score : 0;
        RpcScoreReceived(killer, victim, total);
    }

    public void RpcScoreReceived(int killer, int victim, int score)
    {
        if (SendRpc(nameof(RpcScoreReceived), killer, victim, score))
        {
            return;
        }

        AddKillText(killer, victim, KillWord, score);
    }

    /// <summary>Server only: adds kills and deaths to a player and republishes the registry.</summary>
    public void UpdatePlayerScore(int id, int score, int dead)
    {
        if (IsServerSide && Registry() is { } registry)
        {
            registry.AddScore(id, score, dead);
        }
    }

    /// <summary>Server only: adds to a player's kills without an announcement.</summary>
    public void AddScore(int score, int id) => UpdatePlayerScore(id, score, 0);

    /// <summary>Server only: adds to a player's deaths without an announcement.</summary>
    public void AddDead(int dead, int id) => UpdatePlayerScore(id, 0, dead);

    /// <summary>Shows a kill on this machine: a feed line "killer(kills) Kill victim", and the popup for the killer.</summary>
    public void AddKillText(int killer, int victim, string killtype, int killerscore)
    {
        guiBadgeManager ??= FindObjectOfType<GUIKillBadgeManager>();
        if (Registry() is not { } registry)
        {
            return;
        }

        string killerName = NameOf(registry, killer);
        string victimName = NameOf(registry, victim);
        if (guiBadgeManager.IsAlive())
        {
            guiBadgeManager.PushKillText(killerName + "(" + killerscore + ")", victimName, killtype);
        }

        if (killer != -1 && Korvo.gameManager is { } game && game.IsAlive() && game.PlayerNetID == killer
            && Korvo.Hud is { } hud && hud.IsAlive() && hud.KillFeed.IsAlive())
        {
            hud.KillFeed.Kill(victimName, killerName, killerscore, killtype);
        }
    }

    private static string NameOf(PlayersManager registry, int id)
    {
        string? name = id == -1 ? "Bot" : registry.GetPlayerData(id).Name;
        return string.IsNullOrEmpty(name) ? "N/A" : name;
    }

    private static PlayersManager? Registry() =>
        Korvo.NetworkGameplay is { } round && round.IsAlive() && round.playersManager.IsAlive() ? round.playersManager : null;

    /// <summary>The server's copy, or an object that was never spawned (it counts for itself).</summary>
    private bool IsServerSide => isServer || netId.IsEmpty();
}
