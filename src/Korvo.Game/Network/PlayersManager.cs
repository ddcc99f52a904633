using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Match;

namespace Korvo.Game.Network;

/// <summary>
/// The registry of connected players every machine sees. The server keeps the lists and publishes them as one
/// synchronised string; clients rebuild their lists from it.
/// </summary>
public class PlayersManager : NetworkBehaviour, IPlayerRegistry
{
    public float VersionCheckDelay = 5f;

    [SyncVar(1, Hook = nameof(OnDataChanged))]
    public string PlayersData { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    public List<string> TeamsList = new();
    public List<PlayerData> PlayerList = new();

    protected override void Awake() => ClearPlayers();

    public void ClearPlayers()
    {
        PlayerList.Clear();
        TeamsList.Clear();
    }

    /// <summary>The first entry with that id, or an empty record (all zero, no strings).</summary>
    public PlayerData GetPlayerData(int id)
    {
        foreach (PlayerData player in PlayerList)
        {
            if (player.ID == id)
            {
                return player;
            }
        }

        return default;
    }

    public void AddPlayer(int id) => PlayerList.Add(new PlayerData(id, 0, string.Empty, 0, string.Empty));

    public void AddTeam(string team)
    {
        if (!TeamsList.Contains(team))
        {
            TeamsList.Add(team);
        }
    }

    /// <summary>
    /// Removes a player whose character is gone. Once the battle has started the entry is kept until the match
    /// ends, so the dead and the departed stay on the score board with their kills.
    /// </summary>
    public void RemovePlayer(int id)
    {
        if (GetComponent<NetworkGameplayManager>() is { } round && round.IsBattleStart)
        {
            CurrentWorld.Log.Info(id + " kept until the match ends");
            return;
        }

        CurrentWorld.Log.Info(id + " Removed");
        int index = IndexOf(id);
        if (index >= 0)
        {
            PlayerList.RemoveAt(index);
        }

        rewritePlayersData();
    }

    /// <summary>
    /// A player who came back on a new connection: its kills and deaths go to the new id (whose entry the new
    /// connection has just made), and the old entry goes, so the player is listed once.
    /// </summary>
    public void MovePlayer(int fromId, int toId)
    {
        int from = IndexOf(fromId);
        if (from < 0 || fromId == toId)
        {
            return;
        }

        PlayerData old = PlayerList[from];
        PlayerList.RemoveAt(from);
        int to = IndexOf(toId);
        PlayerData moved = to >= 0 ? PlayerList[to] : new PlayerData(toId, 0, old.Team, 0, old.Name);
        moved.Score += old.Score;
        moved.Dead += old.Dead;
        if (to >= 0)
        {
            PlayerList[to] = moved;
        }
        else
        {
            PlayerList.Add(moved);
        }

        rewritePlayersData();
    }

    /// <summary>Adds the player when missing, then sets its counts, name and team and republishes the registry.</summary>
    public void UpdatePlayerInfo(int id, int score, int dead, string name, string team, string gameKey, bool isconnected)
    {
        if (IndexOf(id) < 0)
        {
            AddPlayer(id);
        }

        AddTeam(team);
        int index = IndexOf(id);
        PlayerList[index] = new PlayerData(id, score, team, dead, name);
        rewritePlayersData();
    }

    /// <summary>Adds to a player's kills and deaths; an unknown id changes nothing.</summary>
    public void AddScore(int id, int score, int dead)
    {
        int index = IndexOf(id);
        if (index < 0)
        {
            return;
        }

        PlayerData player = PlayerList[index];
        player.Score += score;
        player.Dead += dead;
        PlayerList[index] = player;
        rewritePlayersData();
    }

    /// <summary>Six lists joined by "|": ids, teams, scores, deaths, names (one element per player), and the teams.</summary>
    public void rewritePlayersData()
    {
        var ids = new StringBuilder();
        var teams = new StringBuilder();
        var scores = new StringBuilder();
        var deaths = new StringBuilder();
        var names = new StringBuilder();
        foreach (PlayerData player in PlayerList)
        {
            if (player.ID == -1)
            {
                continue;
            }

            ids.Append(player.ID.ToString(CultureInfo.InvariantCulture)).Append(',');
            teams.Append(player.Team).Append(',');
            scores.Append(player.Score.ToString(CultureInfo.InvariantCulture)).Append(',');
            deaths.Append(player.Dead.ToString(CultureInfo.InvariantCulture)).Append(',');
            names.Append(player.Name).Append(',');
        }

        var teamList = new StringBuilder();
        foreach (string team in TeamsList)
        {
            teamList.Append(team).Append(',');
        }

        PlayersData = string.Join("|", ids, teams, scores, deaths, names, teamList);
    }

    public void OnDataChanged(string data) => ReadData(data);

    /// <summary>Stores the registry string and rebuilds both lists from it; fewer than six parts leave them empty.</summary>
    public void ReadData(string data)
    {
        PlayersData = data;
        ClearPlayers();
        string[] parts = (data ?? string.Empty).Split('|');
        if (parts.Length < 6)
        {
            return;
        }

        string[] ids = parts[0].Split(',');
        string[] teams = parts[1].Split(',');
        string[] scores = parts[2].Split(',');
        string[] deaths = parts[3].Split(',');
        string[] names = parts[4].Split(',');
        string[] teamList = parts[5].Split(',');
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i].Length == 0)
            {
                continue;
            }

            PlayerList.Add(new PlayerData(
                ParseOrZero(ids[i]),
                ParseOrZero(ElementAt(scores, i)),
                ElementAt(teams, i),
                ParseOrZero(ElementAt(deaths, i)),
                ElementAt(names, i)));
        }

        foreach (string team in teamList)
        {
            AddTeam(team);
        }
    }

    private int IndexOf(int id) => PlayerList.FindIndex(p => p.ID == id);

    // A list shorter than the id list (a damaged string) reads as empty elements, not as a crash.
    private static string ElementAt(string[] list, int i) => i < list.Length ? list[i] : string.Empty;

    private static int ParseOrZero(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
