/*
 * Names the kinds of wait a routine can be in.
 */
namespace Korvo.Engine.Core;

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    RealtimeSeconds,
    EndOfFrame,
    FixedStep,
    Custom,
    OtherRoutine,
}
