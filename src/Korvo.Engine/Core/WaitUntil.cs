/*
 * Holds a coroutine back until the given predicate, evaluated on each check, returns true.
 */
using System;

namespace Korvo.Engine.Core;

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate)
    {
        _predicate = predicate;
    }

    public override bool keepWaiting => !_predicate();
}
