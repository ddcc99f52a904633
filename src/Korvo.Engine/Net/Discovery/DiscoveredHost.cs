namespace Korvo.Engine.Net.Discovery;

/// <summary>A host that answered a discovery request: where to connect and what it reported.</summary>
public readonly record struct DiscoveredHost(string Address, int Port, string Name, int PlayerCount, int MaxPlayers);
