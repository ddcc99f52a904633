using System;
using Korvo.Engine.Core;

namespace Korvo.Game.Tests.Support;

/// <summary>One world on a manual clock, stepped a sixtieth of a second a frame; a bed built on it fills the world.</summary>
internal abstract class WorldBed : IDisposable
{
    public const float Frame = 1f / 60f;

    protected WorldBed(string name)
    {
        World = new World(name, new ManualClock());
    }

    public World World { get; }

    /// <summary>Runs <paramref name="action"/> inside the world.</summary>
    public void Do(Action action)
    {
        using (World.Enter())
        {
            action();
        }
    }

    public T Do<T>(Func<T> action)
    {
        using (World.Enter())
        {
            return action();
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    public void Dispose() => World.Dispose();
}
