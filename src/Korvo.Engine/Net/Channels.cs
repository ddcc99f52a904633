namespace Korvo.Engine.Net;

/// <summary>The two channels every transport offers.</summary>
public static class Channels
{
    /// <summary>Reliable and ordered: state, spawns, most operations.</summary>
    public const int DefaultReliable = 0;

    /// <summary>Unreliable and sequenced: frequent values where only the newest matters.</summary>
    public const int DefaultUnreliable = 1;

    public const int Count = 2;
}
