namespace Korvo.Engine.Net.Transport;

/// <summary>
/// How a <see cref="MemoryNetwork"/> misbehaves. Loss and reordering touch only the unreliable channel, unless
/// <see cref="ReliableResendSeconds"/> is set: then a lost reliable packet comes late instead, as a resend does.
/// </summary>
public sealed class MemoryNetworkOptions
{
    /// <summary>Seed of the network's own random sequence, so a run repeats exactly.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>One-way delay of every packet.</summary>
    public double LatencySeconds { get; set; }

    /// <summary>Extra delay, uniform in [0, jitter), per packet. Reliable packets still arrive in order.</summary>
    public double JitterSeconds { get; set; }

    /// <summary>Chance that an unreliable packet is lost.</summary>
    public double LossRate { get; set; }

    /// <summary>Chance that an unreliable packet is held back by <see cref="ReorderDelaySeconds"/> more.</summary>
    public double ReorderRate { get; set; }

    public double ReorderDelaySeconds { get; set; } = 0.05;

    /// <summary>
    /// How much later a reliable packet lost at <see cref="LossRate"/> arrives (the resend), holding back the ones
    /// sent after it; 0: reliable packets are never lost.
    /// </summary>
    public double ReliableResendSeconds { get; set; }

    /// <summary>Largest unreliable message, like one UDP datagram.</summary>
    public int MaxUnreliableBytes { get; set; } = 1000;
}
