using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Match;
using Korvo.Game.Network;

namespace Korvo.Content.Match;

/// <summary>
/// The battle-royale round the server creates in a level: the round with its player registry, score manager and
/// chat, the level's phases and the two area markers; and the connection's first player object. Register both
/// as spawnable templates on every peer.
/// </summary>
public static class RoundTemplate
{
    public const string Name = "NetworkGamePlay";

    public static GameObject Build(DeadArea[] phases, GameObject? airplane = null, float countdownToPlane = MarrowfenRound.CountdownToPlane)
    {
        GameObject template = GameObject.CreateTemplate(Name);
        template.AddComponent<NetworkIdentity>();
        NetworkGameplayManager round = template.AddComponent<NetworkGameplayManager>();
        round.playersManager = template.AddComponent<PlayersManager>();
        round.scoreManager = template.AddComponent<ScoreManager>();
        round.chatLog = template.AddComponent<ChatLog>();
        // The round's hour: the level's day-night cycle starts there on every peer and runs.
        template.AddComponent<Korvo.Game.Extras.RoundDaylight>();
        round.DeadAreas = phases;
        round.CountdownToPlane = countdownToPlane;
        round.AirplaneObject = airplane;
        round.SafeArea = AreaMarkers.SafeCircle();
        round.DeadArea = AreaMarkers.Boundary();
        return template;
    }

    /// <summary>The game player every connection gets in the play scene before its character exists.</summary>
    public static GameObject Connector()
    {
        GameObject template = GameObject.CreateTemplate("PlayerConnector");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<PlayerConnector>();
        return template;
    }

    /// <summary>The round of Marrowfen.</summary>
    public static GameObject Marrowfen(GameObject? airplane = null) => Build(MarrowfenRound.Phases(), airplane);
}
