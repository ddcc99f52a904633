namespace Korvo.Matchmaker.Rooms;

/// <summary>The room limits a creation is held to: per creator address, per its network and in all.</summary>
internal sealed record RoomQuota(string Creator, string Network, int PerAddress, int PerNetwork, int Total);
