namespace Korvo.Matchmaker;

/// <summary>A command-line or configuration value the service cannot start with.</summary>
public sealed class MatchmakerConfigurationException(string message, Exception? inner = null) : Exception(message, inner);
