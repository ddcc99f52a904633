/*
 * Checks which colliders FPSRayActive's shots, melee sweeps and interaction rays reach, and which
 * messages they send. A Lane builds a world with a caster, a collider of its own and a row of
 * boxes, each carrying a Receiver that writes to one static log. Tests call the caster through Do,
 * which enters the world, and then read the log; they clear it between calls whose output must be
 * told apart.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;

namespace Korvo.Game.Tests.Control;

public class RayCasterTests
{
    private static readonly Vector3 Origin = new(0f, 1f, 0f);

    /// <summary>Receives every message the caster sends and logs it with the receiver's name.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a Lane; the Lane constructor clears it to keep one test's
        /// messages out of the next.
        /// </summary>
        public static readonly List<string> Log = new();

        public void OnHit(DamagePackage pack) => Add("OnHit", pack);

        public void OnHitTest(DamagePackage pack) => Add("OnHitTest", pack);

        public void GetInfo() => Log.Add(gameObject.name + " GetInfo");

        public void Pickup(CharacterSystem? by) => Log.Add(gameObject.name + " Pickup");

        /// <summary>
        /// An entry reads like "A OnHit 25 7 2 0.000,0.000,1.000": receiver, message, damage, id,
        /// team, direction. Rounding to three decimals lets a straight ray be compared as text.
        /// </summary>
        private void Add(string message, DamagePackage pack) =>
            Log.Add($"{gameObject.name} {message} {pack.Damage} {pack.ID} {pack.Team} {pack.Direction.X:F3},{pack.Direction.Y:F3},{pack.Direction.Z:F3}");
    }

    /// <summary>
    /// A caster at the origin whose own body collider sits just ahead of it, and boxes along +Z at 3, 5, 7, … with
    /// the given names and tags. Tests in this class share the log, so they run one at a time (same class).
    /// </summary>
    private sealed class Lane : System.IDisposable
    {
        public Lane(params (string Name, string Tag)[] boxes)
        {
            Receiver.Log.Clear();
            World = new World("lane", new ManualClock());
            using (World.Enter())
            {
                var caster = new GameObject("Caster");
                Caster = caster.AddComponent<FPSRayActive>();
                var body = new GameObject("OwnBody");
                body.transform.SetParent(caster.transform, worldPositionStays: false);
                // The body spans z from 0.2 to 0.8, so a ray from Origin along +Z starts outside
                // it and must pass through it to reach the boxes.
                body.transform.position = Origin + new Vector3(0f, 0f, 0.5f);
                body.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
                body.AddComponent<Receiver>();
                for (int i = 0; i < boxes.Length; i++)
                {
                    Box(boxes[i].Name, Origin + new Vector3(0f, 0f, 3f + 2f * i), boxes[i].Tag);
                }
            }

            // Box steps the world itself, but a Lane without boxes still needs one step after the
            // caster's own body is added.
            World.Step(0.02f);
        }

        public World World { get; }

        public FPSRayActive Caster { get; }

        public void Box(string name, Vector3 at, string tag = "Untagged")
        {
            using (World.Enter())
            {
                var box = new GameObject(name) { tag = tag };
                box.transform.position = at;
                box.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.5f);
                box.AddComponent<Receiver>();
            }

            World.Step(0.02f);
        }

        public T Do<T>(System.Func<FPSRayActive, T> call)
        {
            using (World.Enter())
            {
                return call(Caster);
            }
        }

        /// <summary>
        /// The name is the text before the first space, so box names must not contain spaces.
        /// </summary>
        public string[] Receivers() => Receiver.Log.Select(l => l.Split(' ')[0]).ToArray();

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// A limit of 0 still gives one hit, and a limit of 2 gives A and B but not C. The box tagged
    /// scene is hit and then ends the shot although the limit is 5. The box tagged Player is passed
    /// through without using up the limit, so with a limit of 1 the shot still reaches A behind it.
    /// </summary>
    [Theory]
    [InlineData(1, "A:-,B:-,C:-", "A")]
    [InlineData(0, "A:-,B:-,C:-", "A")]
    [InlineData(2, "A:-,B:-,C:-", "A B")]
    [InlineData(5, "A:-,Wall:scene,B:-", "A Wall")]
    [InlineData(1, "P:Player,A:-", "A")]
    [InlineData(5, "P:Player,A:-,B:-", "A B")]
    public void APenetratingShotSkipsItsOwnBodyAndIgnoredTagsAndStopsAtTheLimitOrAWall(byte hitmax, string lane, string expected)
    {
        (string, string)[] boxes = lane.Split(',').Select(b => b.Split(':')).Select(p => (p[0], p[1] == "-" ? "Untagged" : p[1])).ToArray();
        using var rig = new Lane(boxes);
        Assert.True(rig.Do(c => c.ShootRay(Origin, Vector3.UnitZ, 1, 30, 9, 25, 50f, hitmax, 7, 2)));
        Assert.Equal(expected, string.Join(" ", rig.Receivers()));
        // Every logged hit must carry the damage 25, id 7 and team 2 given to ShootRay, which
        // would expose swapped arguments.
        Assert.All(Receiver.Log, l => Assert.Contains(" OnHit 25 7 2 ", l));
    }

    [Fact]
    public void SeedZeroIgnoresTheSpreadAndOtherSeedsSpreadTheSameWayEachTime()
    {
        using var rig = new Lane(("A", "Untagged"));
        // This box's near face is at 3.05, behind A's at 2.75, and has the same width, so a
        // straight ray with a limit of 1 ends at A.
        rig.Box("Wide", Origin + new Vector3(0f, 0f, 3.3f));
        rig.Do(c => c.ShootRay(Origin, Vector3.UnitZ, 4, 200, 0, 1, 50f, 1, 1, 0));
        // With seed 0 all four rays fly exactly along +Z despite the spread of 200, so the four
        // entries are identical.
        Assert.Equal(Enumerable.Repeat("A OnHit 1 1 0 0.000,0.000,1.000", 4), Receiver.Log);

        Receiver.Log.Clear();
        rig.Do(c => c.ShootRay(Origin, Vector3.UnitZ, 4, 200, 42, 1, 50f, 1, 1, 0));
        string[] first = Receiver.Log.ToArray();
        Receiver.Log.Clear();
        rig.Do(c => c.ShootRay(Origin, Vector3.UnitZ, 4, 200, 42, 1, 50f, 1, 1, 0));
        Assert.Equal(first, Receiver.Log);
        // Without this check the comparison above would also pass if no ray spread at all or
        // nothing was hit.
        Assert.True(first.Distinct().Count() > 1, "the rays should spread");

        Receiver.Log.Clear();
        // Asking for zero rays reports no hit and sends no message.
        Assert.False(rig.Do(c => c.ShootRay(Origin, Vector3.UnitZ, 0, 200, 42, 1, 50f, 1, 1, 0)));
        Assert.Empty(Receiver.Log);
    }

    [Fact]
    public void SingleRaysStopAtTheFirstColliderWhateverItIsAndTestRaysOnlyGiveFeedback()
    {
        using var rig = new Lane(("P", "Player"), ("A", "Untagged"));
        // Starting at z = 1 puts the ray beyond the caster's own body, which ends at 0.8. Both
        // rays then stop at P, so the Player tag is not skipped here as it is by ShootRay.
        rig.Do(c => c.ShootSingleRay(Origin + new Vector3(0f, 0f, 1f), Vector3.UnitZ, 2, 0, 0, 5, 50f, 3, 0));
        Assert.Equal(new[] { "P", "P" }, rig.Receivers());

        Receiver.Log.Clear();
        // From Origin the first collider is the caster's own body, and this kind of ray does not
        // skip it either.
        rig.Do(c => c.ShootSingleRay(Origin, Vector3.UnitZ, 1, 0, 0, 5, 50f, 3, 0));
        Assert.Equal(new[] { "OwnBody" }, rig.Receivers());

        Receiver.Log.Clear();
        // The test ray filters like ShootRay, passing both the own body and P, but sends OnHitTest
        // instead of OnHit.
        rig.Do(c => c.ShootRayTest(Origin, Vector3.UnitZ, 1, 0, 0, 5, 50f, 1, 3, 0));
        Assert.Equal(new[] { "A OnHitTest 5 3 0 0.000,0.000,1.000" }, Receiver.Log);
    }

    [Fact]
    public void AMeleeSweepHitsWhatLiesWithinTheConeAndTheTestSendsNothing()
    {
        using var rig = new Lane();
        // The boxes stand 2 units away, within the reach of 3, so only the angle decides. A
        // threshold of 0.5 is the cosine of 60 degrees: 58 degrees gives 0.530 and is in, 62
        // degrees gives 0.469 and is out.
        foreach (float degrees in new[] { 30f, 58f, 62f, 180f })
        {
            float r = degrees * System.MathF.PI / 180f;
            rig.Box("At" + degrees, Origin + 2f * new Vector3(System.MathF.Sin(r), 0f, System.MathF.Cos(r)));
        }

        Assert.True(rig.Do(c => c.OverlapTest(Origin, Vector3.UnitZ, 10, 3f, 0.5f, 1, 0)));
        Assert.Empty(Receiver.Log);
        Assert.True(rig.Do(c => c.Overlap(Origin, Vector3.UnitZ, 10, 3f, 0.5f, 1, 0)));
        // The names are sorted because the order in which the sweep finds colliders is not part of
        // the check. The caster's own body lies straight ahead and is still absent, so the sweep
        // skips it.
        Assert.Equal(new[] { "At30", "At58" }, rig.Receivers().OrderBy(n => n));
        // Seen along -X, no box comes near a cosine of 0.9: the one behind gives about 0 and the
        // others are negative.
        Assert.False(rig.Do(c => c.OverlapTest(Origin, -Vector3.UnitX, 10, 3f, 0.9f, 1, 0)));
    }

    [Fact]
    public void LookAtAndInteractionRaysReachEverythingWithinThreeMetres()
    {
        using var rig = new Lane();
        rig.Box("Near", Origin + new Vector3(0f, 0f, 2f));
        rig.Box("Far", Origin + new Vector3(0f, 0f, 5f));
        rig.Do(c =>
        {
            // From z = 1 the face of Near is 0.75 away and the face of Far is 3.75 away, so only
            // Near lies within three metres.
            c.CheckingRay(Origin + new Vector3(0f, 0f, 1f), Vector3.UnitZ);
            c.ActiveRay(Origin + new Vector3(0f, 0f, 1f), Vector3.UnitZ);
            // Do needs a return value, and neither of these two calls has one that the test uses.
            return 0;
        });
        Assert.Equal(new[] { "Near GetInfo", "Near Pickup" }, Receiver.Log);
    }
}
