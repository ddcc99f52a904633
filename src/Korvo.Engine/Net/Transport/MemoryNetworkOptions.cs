namespace Korvo.Engine.Net.Transport;

/// <summary>How a <see cref="MemoryNetwork"/> misbehaves. Loss and reordering touch only the unreliable channel.</summary>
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

    /// <summary>Largest unreliable message, like one UDP datagram.</summary>
    public int MaxUnreliableBytes { get; set; } = 1000;
}
