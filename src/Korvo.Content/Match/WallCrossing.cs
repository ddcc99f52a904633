using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Extras;

namespace Korvo.Content.Match;

/// <summary>
/// The closing wall crackles where the player's view passes through it: when the camera goes from one side of
/// the boundary to the other, its <see cref="BoundFX"/> plays one of its impact sounds at the nearest point of
/// the wall.
/// </summary>
public sealed class WallCrossing : Behaviour
{
    public BoundFX? fx;
    private int _side;

    protected override void LateUpdate()
    {
        if (!fx.IsAlive() || Camera.main is not { } camera)
        {
            return;
        }

        var eye = camera.transform.position;
        var centre = transform.position;
        var flat = new Vector2(eye.X - centre.X, eye.Z - centre.Z);
        var radius = 0.5f * transform.lossyScale.X;
        var side = flat.Length() <= radius ? 1 : -1;
        if (_side != 0 && side != _side && radius > 0f)
        {
            var toward = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitX;
            if (fx!.Audiosource.IsAlive())
            {
                fx.Audiosource!.transform.position = new Vector3(centre.X + (toward.X * radius), eye.Y, centre.Z + (toward.Y * radius));
            }

            fx.PlayImpact();
        }

        _side = side;
    }
}
