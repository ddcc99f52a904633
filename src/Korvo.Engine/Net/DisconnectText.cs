namespace Korvo.Engine.Net;

/// <summary>Says in a player's words why a connection ended, for the screens and log lines that report it.</summary>
public static class DisconnectText
{
    /// <summary>Why a client lost its host.</summary>
    public static string ForClient(DisconnectReason? reason, NetworkError error, string refusal) => reason switch
    {
        _ when error == NetworkError.BadMessage => "The host sent data this game cannot read",
        DisconnectReason.Timeout => "The host stopped answering",
        DisconnectReason.RemoteClosed => "The host closed the connection",
        DisconnectReason.Rejected => refusal.Length > 0 ? refusal : "The host refused the connection",
        DisconnectReason.NetworkFailure => "The network failed",
        DisconnectReason.ConnectionFailed => "The host could not be reached",
        _ => "The connection was closed",
    };

    /// <summary>Why the host lost a player's connection.</summary>
    public static string ForHost(NetworkError error) => error switch
    {
        NetworkError.Ok => "left the game",
        NetworkError.Timeout => "stopped answering (timed out)",
        NetworkError.BadMessage => "sent data that could not be read",
        NetworkError.MessageToLong => "sent a message over the size limit",
        _ => "lost the connection (" + error + ")",
    };
}
