namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>Body of every 4xx/5xx answer: a message fit to show a player.</summary>
internal sealed record ErrorResponse(string Error);
