using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Physics;

namespace Korvo.Content.Tests.Levels;

/// <summary>Walks a capsule character controller along points by its own moves (gravity, no jumps), as a player walks.</summary>
public static class Walker
{
    public const float Step = 0.02f;
    public const float Speed = 3f;

    /// <summary>True when every point is reached in turn (within <paramref name="near"/> on the level); else where it got stuck.</summary>
    /// <param name="steer">When caught, try a move turned a little to either side, as a player would.</param>
    public static bool Walk(CharacterController controller, IReadOnlyList<Vector3> route, out string problem, float near = 0.2f, bool steer = false)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(route);
        var t = controller.transform;
        var fall = 0f;
        for (var i = 1; i < route.Count; i++)
        {
            var target = route[i];
            var start = t.position;
            var limit = (Flat(target - start).Length() / Speed) + 4f;
            var reached = false;
            for (var time = 0f; time < limit; time += Step)
            {
                var to = Flat(target - t.position);
                if (to.Length() < near)
                {
                    reached = true;
                    break;
                }

                var move = Vector3.Normalize(to) * MathF.Min(Speed * Step, to.Length());
                fall = controller.isGrounded ? -1f : fall - (9.81f * Step);
                var before = t.position;
                controller.Move(move + new Vector3(0f, fall * Step, 0f));
                if (steer && Flat(t.position - before).Length() < move.Length() * 0.2f)
                {
                    // Caught on an edge, a player turns a little to either side and walks on.
                    Sidestep(controller, move, fall, target);
                }
            }

            if (!reached)
            {
                problem = $"stuck at {t.position} on the way from {start} to point {i} {target}";
                return false;
            }
        }

        problem = string.Empty;
        return true;
    }

    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static void Sidestep(CharacterController controller, Vector3 move, float fall, Vector3 target)
    {
        var t = controller.transform;
        var start = t.position;
        var best = start;
        var bestLeft = Flat(target - start).Length();
        foreach (var angle in new[] { 0.6f, -0.6f, 1.2f, -1.2f })
        {
            t.position = start;
            var turned = Vector3.Transform(move, System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            controller.Move(turned + new Vector3(0f, fall * Step, 0f));
            var left = Flat(target - t.position).Length();
            if (left < bestLeft - 1e-3f)
            {
                best = t.position;
                bestLeft = left;
            }
        }

        t.position = best;
    }
}
