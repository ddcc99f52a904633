namespace Korvo.Engine.Net.Discovery;

/// <summary>What a host tells a searching client: its name, game port and players.</summary>
public readonly record struct DiscoveryAnswer(string Name, int Port, int PlayerCount, int MaxPlayers);
