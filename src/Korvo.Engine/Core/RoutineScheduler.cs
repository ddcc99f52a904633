/*
 * Keeps a world's routines in one list and resumes them in three kinds of pass: frame, fixed step
 * and end of frame. Start registers a routine with its owner and the world and runs it at once to
 * its first wait. Advance runs the enumerators until one yields something to wait for, SetWait
 * turns that into wait fields, and later passes ask IsReady whether to advance again. Stopped
 * routines stay listed until a pass ends, so positions hold while routine code runs.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>Runs a world's routines at the points of the frame their yields ask for.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _all = new();
    /// <summary>
    /// Numbers the passes across all three groups, so a routine that has moved in one isn't resumed
    /// again in it.
    /// </summary>
    private int _pass;

    public RoutineScheduler(World world)
    {
        _world = world;
    }

    public int Count => _all.Count;

    public static Routine Start(Behaviour owner, IEnumerator enumerator, string? methodName)
    {
        World? world = owner.world;
        // Only an inactive object refuses: a behaviour may start routines in its own Awake, before OnEnable.
        if (world is null || owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            (world ?? World.Current)?.Log.Warning(
                $"Routine '{methodName ?? enumerator.GetType().Name}' couldn't be started because '{owner.gameObject?.name}' is inactive");
            return Routine.Finished(owner);
        }
        var routine = new Routine(owner, methodName);
        routine.Frames.Push(enumerator);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        world.Routines._all.Add(routine);
        // Runs the first stretch inside this call, so the routine may already have finished when
        // it is returned.
        world.Routines.Advance(routine);
        return routine;
    }

    /// <summary>Resumes routines waiting for a frame, seconds, a condition or another routine.</summary>
    public void RunFramePass() => RunPass(RoutineWaitGroup.Frame);

    public void RunFixedPass() => RunPass(RoutineWaitGroup.Fixed);

    public void RunEndOfFramePass() => RunPass(RoutineWaitGroup.EndOfFrame);

    private void RunPass(RoutineWaitGroup group)
    {
        _pass++;
        // Routines started during the pass lie past this count and wait for a later pass; the
        // second bound covers the list shrinking meanwhile.
        int count = _all.Count;
        for (int i = 0; i < count && i < _all.Count; i++)
        {
            Routine routine = _all[i];
            if (!routine.IsRunning || routine.WaitPass == _pass || !IsReady(routine, group))
            {
                continue;
            }
            Advance(routine);
        }
        _all.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsReady(Routine routine, RoutineWaitGroup group)
    {
        WorldTime time = _world.Time;
        switch (routine.Wait)
        {
            case RoutineWait.FixedStep:
                return group == RoutineWaitGroup.Fixed;
            case RoutineWait.EndOfFrame:
                return group == RoutineWaitGroup.EndOfFrame;
        }
        // The remaining waits resume only in the frame pass, and not before ReadyFrame.
        if (group != RoutineWaitGroup.Frame || time.frameCount < routine.ReadyFrame)
        {
            return false;
        }
        // A routine waiting on another can resume in the same pass if the other ended earlier in
        // the list, otherwise in the next frame pass. It doesn't matter how the other ended:
        // finished, stopped or by an exception.
        return routine.Wait switch
        {
            RoutineWait.NextFrame => true,
            RoutineWait.Seconds => time.time >= routine.WaitUntilTime,
            RoutineWait.RealtimeSeconds => time.unscaledTime >= routine.WaitUntilTime,
            RoutineWait.Custom => !IsStillWaiting(routine),
            RoutineWait.OtherRoutine => routine.WaitObject is not Routine other || !other.IsRunning,
            _ => true,
        };
    }

    private bool IsStillWaiting(Routine routine)
    {
        try
        {
            return routine.WaitObject is CustomYieldInstruction custom && custom.keepWaiting;
        }
        catch (Exception exception)
        {
            _world.Log.Exception(exception, $"Routine wait condition on '{routine.Owner.gameObject?.name}'");
            routine.Stop();
            // Answering true keeps IsReady from advancing the routine just stopped.
            return true;
        }
    }

    private void Advance(Routine routine)
    {
        // Routines may be started from outside a step (tests, the program's loop): their code still sees its world.
        using WorldScope scope = _world.Enter();
        // Nested enumerators are entered and left without waiting, so the loop continues until
        // there is a wait or the routine ends.
        while (routine.IsRunning)
        {
            IEnumerator top = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                // An exception ends the whole routine, not just the nested enumerator that threw.
                _world.Log.Exception(exception, $"Routine '{routine.MethodName ?? top.GetType().Name}' on '{routine.Owner.gameObject?.name}'");
                routine.Stop();
                return;
            }
            // The code just run may have stopped its own routine, which emptied Frames; popping
            // now would throw.
            if (!routine.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                routine.Frames.Pop();
                if (routine.Frames.Count == 0)
                {
                    routine.Stop();
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                routine.Frames.Push(nested);
                continue;
            }
            // Yielding a routine that has already ended costs no frame.
            if (yielded is Routine other && !other.IsRunning)
            {
                continue;
            }
            SetWait(routine, yielded);
            return;
        }
    }

    private void SetWait(Routine routine, object? yielded)
    {
        WorldTime time = _world.Time;
        routine.WaitPass = _pass;
        // Yielding in frame 10 sets 11, so even WaitForSeconds with 0 lasts until the next frame;
        // fixed-step and end-of-frame waits ignore this field.
        routine.ReadyFrame = time.frameCount + 1;
        routine.WaitObject = null;
        switch (yielded)
        {
            case WaitForSeconds seconds:
                routine.Wait = RoutineWait.Seconds;
                // Yielding 0.5 seconds at time 2.0 gives 2.5; the routine resumes in the first
                // frame pass at or after that.
                routine.WaitUntilTime = time.time + seconds.seconds;
                break;
            case WaitForSecondsRealtime realtime:
                routine.Wait = RoutineWait.RealtimeSeconds;
                routine.WaitUntilTime = time.unscaledTime + realtime.seconds;
                break;
            case WaitForEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                routine.Wait = RoutineWait.FixedStep;
                break;
            case CustomYieldInstruction custom:
                routine.Wait = RoutineWait.Custom;
                routine.WaitObject = custom;
                break;
            case Routine other:
                routine.Wait = RoutineWait.OtherRoutine;
                routine.WaitObject = other;
                break;
            default:
                // Null and values of unlisted types wait for one frame.
                routine.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    private enum RoutineWaitGroup
    {
        Frame,
        Fixed,
        EndOfFrame,
    }
}
