using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Korvo.Engine.Core;
using Korvo.Game.Match;

namespace Korvo.Desktop;

/// <summary>
/// The run's summary for <c>--report FILE</c>: it installs a <see cref="RoundRecord"/> in the world, counts the
/// warning and error lines of the log, and at exit writes one JSON object — the run's totals at the top level and
/// each round in <c>rounds</c>.
/// </summary>
internal sealed class RunReportWriter
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string _path;
    private readonly RoundRecord _record = new();
    private int _warnings;

    public RunReportWriter(string path) => _path = path;

    /// <summary>Starts counting in the world; call before its first frame.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Services.Set(_record);
        world.Log.LineWritten += line =>
        {
            if (line.Level is LogLevel.Warning or LogLevel.Error)
            {
                _warnings++;
            }
        };
    }

    /// <summary>Writes the report; false with a reason when the file cannot be written.</summary>
    public bool TryWrite(float simulatedSeconds, out string error)
    {
        error = string.Empty;
        try
        {
            string full = Path.GetFullPath(_path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, JsonSerializer.Serialize(Build(simulatedSeconds), Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the report \"{_path}\": {e.Message}";
            return false;
        }
    }

    /// <summary>The report as the JSON object's fields, in the order they are written.</summary>
    public Dictionary<string, object> Build(float simulatedSeconds)
    {
        IReadOnlyList<RoundSummary> rounds = _record.Rounds;
        var report = new Dictionary<string, object>
        {
            ["level"] = rounds.Count > 0 ? rounds[^1].Level : string.Empty,
            ["simulated_s"] = MathF.Round(simulatedSeconds, 2),
            ["bots_at_start"] = rounds.Sum(r => r.Bots),
            ["players_at_start"] = rounds.Sum(r => r.Players),
            ["kills"] = rounds.SelectMany(Kills).ToList(),
            ["pickups"] = rounds.Sum(r => r.Pickups),
            ["zone_deaths"] = rounds.Sum(r => r.ZoneDeaths),
            ["winner"] = rounds.Count > 0 ? rounds[^1].Winner : string.Empty,
            ["stuck_bots"] = rounds.Sum(r => r.StuckBots.Count),
            ["warnings"] = _warnings,
            ["rounds"] = rounds.Select(Round).ToList(),
        };
        return report;
    }

    private static IEnumerable<Dictionary<string, string>> Kills(RoundSummary round) =>
        round.Kills.Select(k => new Dictionary<string, string> { ["killer"] = k.Killer, ["victim"] = k.Victim, ["item"] = k.Item });

    private static Dictionary<string, object> Round(RoundSummary round) => new()
    {
        ["level"] = round.Level,
        ["started_s"] = MathF.Round(round.StartedAt, 2),
        ["ended_s"] = round.Ended ? MathF.Round(round.EndedAt, 2) : -1f,
        ["bots_at_start"] = round.Bots,
        ["players_at_start"] = round.Players,
        ["kills"] = Kills(round).ToList(),
        ["pickups"] = round.Pickups,
        ["zone_deaths"] = round.ZoneDeaths,
        ["winner"] = round.Winner,
        ["stuck_bots"] = round.StuckBots.Count,
    };
}
