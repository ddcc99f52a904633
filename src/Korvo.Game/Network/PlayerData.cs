namespace Korvo.Game.Network;

/// <summary>One connected player as the round's registry keeps it: connection id, kills, team, deaths, name.</summary>
public struct PlayerData
{
    public int ID;
    public int Score;
    public string? Team;
    public int Dead;
    public string? Name;

    public PlayerData(int id, int score, string? team, int dead, string? name)
    {
        ID = id;
        Score = score;
        Team = team;
        Dead = dead;
        Name = name;
    }
}
