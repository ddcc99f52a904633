/*
 * Pins the random generator's output, so a change to its algorithm or seeding shows up as a
 * failure. One test compares recorded values and equal seeds, the other draws many samples and
 * checks their bounds.
 */
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Core;

public class DeterministicRandomTests
{
    [Fact]
    public void SameSeedGivesTheSameSequenceAsRecorded()
    {
        // Recorded once; every machine must produce exactly these, or replayed shots would diverge between peers.
        var random = new DeterministicRandom(12345);
        uint[] actual = { random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt() };
        Assert.Equal(Recorded, actual);

        var a = new DeterministicRandom(7);
        var b = new DeterministicRandom(7);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextFloat(), b.NextFloat());
        }
        Assert.NotEqual(new DeterministicRandom(1).NextUInt(), new DeterministicRandom(2).NextUInt());
    }

    [Fact]
    public void RangesStayInsideTheirBounds()
    {
        var random = new DeterministicRandom(99);
        for (int i = 0; i < 10000; i++)
        {
            float f = random.NextFloat();
            // 0.99999994 is the largest float below 1, so NextFloat may never return 1 itself.
            Assert.InRange(f, 0f, 0.99999994f);
            // The integer range leaves out its upper bound: Range(-3, 4) gives at most 3. An empty
            // range such as Range(5, 5) returns its lower bound.
            Assert.InRange(random.Range(-3, 4), -3, 3);
            Assert.InRange(random.Range(-2f, 2f), -2f, 2f);
            Assert.True(random.InsideUnitSphere().LengthSquared() <= 1f);
        }
        Assert.Equal(5, random.Range(5, 5));
    }

    // Matches an independent reference implementation of xoshiro128** seeded by splitmix64.
    private static readonly uint[] Recorded = { 1096865841u, 933661059u, 3314798965u, 1305642763u };
}
