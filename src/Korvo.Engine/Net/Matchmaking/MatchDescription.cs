namespace Korvo.Engine.Net.Matchmaking;

/// <summary>One room in a list answer. It carries no endpoint: joining the room gives that.</summary>
/// <param name="NetworkId">The room's id, passed to <see cref="MatchmakerClient.JoinMatch"/>.</param>
/// <param name="Name">The name its host gave it.</param>
/// <param name="MaxSize">How many players it holds.</param>
/// <param name="CurrentSize">Players in it, as its host last reported.</param>
/// <param name="IsPrivate">A password is needed to join.</param>
/// <param name="Domain">The request domain it was created in.</param>
public sealed record MatchDescription(ulong NetworkId, string Name, int MaxSize, int CurrentSize, bool IsPrivate, int Domain);
