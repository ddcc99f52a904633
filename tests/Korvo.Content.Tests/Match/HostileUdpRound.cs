namespace Korvo.Content.Tests.Match;

/// <summary>The hostile round over real UDP on 127.0.0.1.</summary>
public sealed class HostileUdpRound : HostileRound
{
    public HostileUdpRound()
        : base(udp: true)
    {
    }
}
