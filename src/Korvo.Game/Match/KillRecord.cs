namespace Korvo.Game.Match;

/// <summary>One death of a round: who dealt it ("zone" for the play area), who died, and with what.</summary>
public readonly record struct KillRecord(string Killer, string Victim, string Item);
