/*
 * Holds one routine's nested enumerators and its current wait, which RoutineScheduler sets after a
 * yield and checks before resuming.
 */
using System.Collections;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>A running routine of a behaviour. Yielding one from another routine waits for it to finish.</summary>
public sealed class Routine : YieldInstruction
{
    /// <summary>
    /// The innermost enumerator is on top and runs first; when it ends, the one below continues.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Behaviour owner, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
    }

    public bool IsRunning { get; private set; } = true;

    public string? MethodName { get; }

    internal Behaviour Owner { get; }

    internal RoutineWait Wait { get; set; }

    internal double WaitUntilTime { get; set; }

    internal int ReadyFrame { get; set; }

    internal int WaitPass { get; set; }

    internal object? WaitObject { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        // Only the owner's list is updated here; the scheduler drops stopped routines at the end
        // of its next pass.
        IsRunning = false;
        Frames.Clear();
        Owner.Routines?.Remove(this);
    }

    /// <summary>
    /// Gives callers a routine that never ran, so yielding it doesn't wait.
    /// </summary>
    internal static Routine Finished(Behaviour owner)
    {
        var routine = new Routine(owner, null);
        routine.IsRunning = false;
        return routine;
    }
}
