using Korvo.Engine.Core;

namespace Korvo.Engine.Net.Lobby;

/// <summary>A client that reported the play scene loaded before the server had finished loading it.</summary>
public readonly record struct PendingPlayer(NetworkConnection conn, GameObject lobbyPlayer);
