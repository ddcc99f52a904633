namespace Korvo.Engine.Core;

/// <summary>Waits a number of scaled seconds (a paused world does not advance it).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}
