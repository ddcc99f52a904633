/*
 * Numbers the per-frame callbacks; BehaviourTypeInfo uses the values as indexes into a four-slot
 * array.
 */
namespace Korvo.Engine.Core;

internal enum BehaviourPhase
{
    FixedUpdate = 0,
    Update = 1,
    LateUpdate = 2,
    OnGUI = 3,
}
