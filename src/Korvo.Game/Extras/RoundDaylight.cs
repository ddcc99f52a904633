using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Core;

namespace Korvo.Game.Extras;

/// <summary>
/// The round's time of day. The server picks the hour it starts at (the host's choice, stored on its device, or
/// at random, so dusk and night rounds happen) and every peer starts its level's day-night cycle there and lets
/// it run, one game day in <see cref="TimePerDay"/> seconds.
/// </summary>
public sealed class RoundDaylight : NetworkBehaviour
{
    /// <summary>Preference: the index of the chosen hour in <see cref="Hours"/>, or −1 (or nothing) for a random one.</summary>
    public const string HourKey = "RoundHour";

    /// <summary>
    /// The hours a host can choose (cycle times: 0 dawn, 0.25 noon, 0.5 dusk, 0.75 midnight). "Noon" is a little
    /// before it: with the sun straight overhead every wall would stand in the same flat light.
    /// </summary>
    public static readonly float[] Hours = [0.07f, 0.19f, 0.32f, 0.45f, 0.62f];

    /// <summary>Localisation keys naming <see cref="Hours"/>, in order, and the random choice.</summary>
    public static readonly string[] HourNames = ["HourMorning", "HourNoon", "HourAfternoon", "HourDusk", "HourNight"];

    public const string RandomName = "HourRandom";

    /// <summary>Seconds of one game day: a round of a quarter of an hour moves the sun some three hours on.</summary>
    public float TimePerDay = 1440f;

    private bool _applied;

    [SyncVar(1, Hook = nameof(OnStartTime))]
    public float StartTime { get; set => SetSyncVar(ref field, value); }

    /// <summary>The stored choice: an index into <see cref="Hours"/>, or −1 for random (anything else stored counts as random).</summary>
    public static int StoredChoice
    {
        get
        {
            int stored = GamePreferences.Store.GetInt(HourKey, -1);
            return stored >= 0 && stored < Hours.Length ? stored : -1;
        }
    }

    /// <summary>Stores the next (+1) or previous (−1) choice, going round through random.</summary>
    public static void StepChoice(int direction)
    {
        int count = Hours.Length + 1;
        int at = StoredChoice + 1;
        int next = (((at + direction) % count) + count) % count;
        GamePreferences.Store.SetInt(HourKey, next - 1);
    }

    /// <summary>The localisation key of the stored choice.</summary>
    public static string ChoiceName => StoredChoice < 0 ? RandomName : HourNames[StoredChoice];

    public override void OnStartServer()
    {
        int choice = StoredChoice;
        StartTime = choice >= 0 ? Hours[choice] : Hours[CurrentWorld.Random.Range(0, Hours.Length)];
        CurrentWorld.Log.Info($"Round starts at time of day {StartTime:0.00}");
        Apply(StartTime);
    }

    public override void OnStartClient()
    {
        if (!isServer)
        {
            Apply(StartTime);
        }
    }

    private void OnStartTime(float value) => Apply(value);

    /// <summary>Starts the level's cycle at <paramref name="time"/> and lets it run (once: the hour is the round's start).</summary>
    private void Apply(float time)
    {
        if (_applied || FindObjectOfType<DayNightCycle>() is not { } clock)
        {
            return;
        }

        _applied = true;
        clock.FadeOnTime = false;
        clock.TimePerDay = TimePerDay;
        clock.Timer = time;
        clock.LightRotation = true;
        clock.Freeze = false;
    }
}
