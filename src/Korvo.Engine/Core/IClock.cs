namespace Korvo.Engine.Core;

/// <summary>Source of real (wall) time in seconds since the world started. Injected so tests control it.</summary>
public interface IClock
{
    double Now { get; }
}
