namespace Korvo.Engine.Core;

/// <summary>A clock that only moves when told to; tests advance it exactly.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}
