/*
 * Holds a coroutine back as long as the given predicate still returns true.
 */
using System;

namespace Korvo.Engine.Core;

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate)
    {
        _predicate = predicate;
    }

    public override bool keepWaiting => _predicate();
}
