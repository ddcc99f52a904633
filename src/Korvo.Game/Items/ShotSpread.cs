using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// The seeded deviation of a shot's rays. Every peer that replays a shot builds the generator from the shot's seed
/// and draws x, y, z in that order, so all of them trace and draw the same rays.
/// </summary>
public static class ShotSpread
{
    /// <summary>Deviations are drawn in thousandths of the direction's length.</summary>
    public const float Unit = 0.001f;

    /// <summary>Three whole numbers from −<paramref name="spread"/> (included) to +<paramref name="spread"/> (excluded), scaled to thousandths.</summary>
    public static Vector3 Next(DeterministicRandom random, int spread)
    {
        int x = random.Range(-spread, spread);
        int y = random.Range(-spread, spread);
        int z = random.Range(-spread, spread);
        return new Vector3(x, y, z) * Unit;
    }
}
