/*
 * Measures how positions sent by one peer are played back by another, and how many samples each
 * peer receives. GamePeers steps a host and its clients together over an in-memory network, and
 * each test moves a character in the world that controls it and reads the copy elsewhere. Counts
 * come from poseTrack.Received, which only grows, so the tests take a reading first and compare
 * the difference. The last two tests leave the network out and drive PoseTrack and PoseSample
 * directly with chosen times and values.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Game.Characters;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

/// <summary>Position streams over an imperfect network, and who is sent how many samples.</summary>
public class PositionStreamTests
{
    private const float WalkSpeed = 3f;

    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.02, 2)]
    [InlineData(0.05, 3)]
    [InlineData(0.1, 7)]
    public void AWalkerSeenThroughLossAndLatencyNeverFreezesNorJumps(double loss, int seed)
    {
        // 100 ms there and back, a little jitter, some datagrams lost (a tenth of them at worst).
        using var peers = new GamePeers(network: new MemoryNetworkOptions { Seed = seed, LatencySeconds = 0.05, JitterSeconds = 0.01, LossRate = loss, ReliableResendSeconds = 0.25 });
        // The fixed seed lets a failing case be run again with the same setting.
        peers.StartHost();
        World walkerWorld = peers.AddClient();
        World watcherWorld = peers.AddClient();
        CharacterSystem walker = GamePeers.Mine(walkerWorld);
        CharacterSystem seen = GamePeers.CopyIn<CharacterSystem>(watcherWorld, walker);
        peers.Step(30);

        // A circle of 8 m at walking pace, all of it near the watcher: turns as well as straight-ish stretches.
        Vector3 centre = GamePeers.In(walkerWorld, () => walker.transform.position) - new Vector3(8f, 0f, 0f);
        // The centre lies 8 m to the -X side of the walker, so angle 0 is where it already stands
        // and the circle starts without a jump.
        float angle = 0f;
        Vector3? last = null;
        int frozen = 0, frames = 0;
        float worstStep = 0f, worstLag = 0f;
        // At 60 frames a second this is 20 s. The angle grows by 3 / 8 = 0.375 radians a second,
        // 7.5 in all, a little over one full circle.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            angle += WalkSpeed / 8f * peers.Frame;
            GamePeers.In(walkerWorld, () =>
            {
                walker.transform.position = centre + new Vector3(MathF.Cos(angle) * 8f, 0f, MathF.Sin(angle) * 8f);
                walker.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            });
            peers.Step();
            Vector3 now = GamePeers.In(watcherWorld, () => seen.transform.position);
            Vector3 truth = GamePeers.In(walkerWorld, () => walker.transform.position);
            // The first 60 frames, about a second, are not judged, which gives playback time to
            // settle.
            if (frame >= 60 && last is { } before)
            {
                frames++;
                float step = Vector3.Distance(now, before);
                worstStep = MathF.Max(worstStep, step);
                // At 3 m/s a frame should move the copy about 0.05 m, so less than a millimetre
                // counts as standing still. The 0.5 m allowed below for the worst step is ten such
                // frames.
                frozen += step < 0.001f ? 1 : 0;
                worstLag = MathF.Max(worstLag, Vector3.Distance(now, truth));
            }

            last = now;
        }

        Assert.True(frozen == 0, $"{frozen} of {frames} frames frozen");
        Assert.True(worstStep <= 0.5f, $"a step of {worstStep:0.00} m");
        // Walking 3 m/s about 0.2 s behind: never much further than that from the truth.
        Assert.True(worstLag < 1.5f, $"{worstLag:0.00} m behind");
    }

    /// <summary>
    /// Each row gives the distance, whether the bot moves, the least and most samples a second, and
    /// whether its blow is heard. A moving bot goes from about ten a second at 20 m to one at 200
    /// m, two or three in ten seconds at 400 m, and none at 700 m. Standing at 20 m costs about one
    /// a second, the same as moving at 200 m.
    /// </summary>
    [Theory]
    [InlineData(20f, true, 9.0, 10.5, true)]
    [InlineData(50f, true, 4.5, 5.5, true)]
    [InlineData(100f, true, 1.8, 2.2, true)]
    [InlineData(200f, true, 0.9, 1.1, true)]
    [InlineData(400f, true, 0.2, 0.3, false)]
    [InlineData(700f, true, 0.0, 0.0, false)]
    [InlineData(20f, false, 0.9, 1.1, true)]
    public void AClientGetsABotsSamplesLessOftenTheFurtherItIsOrWhileItStandsNoneBeyondSightAndItsBlowsOnlyWithinHearing(float distance, bool moving,
        double leastPerSecond, double mostPerSecond, bool hearsBlow)
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        // The distance is laid out from the host's own copy of the client's character, since the
        // bot is spawned and moved in the host's world.
        Vector3 watcher = GamePeers.In(peers.Host, () => GamePeers.CopyIn<CharacterSystem>(peers.Host, GamePeers.Mine(client)).transform.position);
        Vector3 start = watcher + new Vector3(0f, 0f, distance);
        CharacterSystem bot = GamePeers.Spawn<CharacterSystem>(peers.Host, GamePeers.Template(peers.Host, "TestCharacter"), start, b => b.isSeeAround = true);
        peers.Step(30);
        CharacterSystem copy = GamePeers.CopyIn<CharacterSystem>(client, bot);
        // Samples received while the peers settled are not counted.
        int before = copy.poseTrack.Received;
        for (int frame = 0; frame < 600; frame++)
        {
            // Pacing a metre to and fro across the line of sight, or standing.
            float along = moving ? MathF.Sin(frame * 0.05f) : 0f;
            // The bot paces along X while the distance lies along Z, so the range hardly changes:
            // at 20 m, a metre sideways makes it 20.02 m.
            GamePeers.In(peers.Host, () => bot.transform.position = start + new Vector3(along, 0f, 0f));
            peers.Step();
        }

        // 600 frames at 60 a second are 10 s.
        double perSecond = (copy.poseTrack.Received - before) / 10.0;
        Assert.InRange(perSecond, leastPerSecond, mostPerSecond);

        GamePeers.In(peers.Host, () => bot.DoDamage());
        peers.Step(5);
        // The blow is made on the host only. It counts as heard if the ray caster on the client's
        // copy recorded a trace.
        Assert.Equal(hearsBlow, copy.GetComponent<TestRayCaster>()!.Traced.Count > 0);
    }

    [Fact]
    public void AnOwnerIsNotSentItsOwnSamplesButEveryoneElseIs()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World mover = peers.AddClient();
        World other = peers.AddClient();
        CharacterSystem mine = GamePeers.Mine(mover);
        CharacterSystem copy = GamePeers.CopyIn<CharacterSystem>(other, mine);
        Vector3 start = GamePeers.In(mover, () => mine.transform.position);
        // Both counters are read before the walk, because the spawn itself may already have added
        // samples.
        int own = mine.poseTrack.Received, others = copy.poseTrack.Received;
        for (int frame = 0; frame < 120; frame++)
        {
            GamePeers.In(mover, () => mine.transform.position = start + new Vector3(0f, 0f, frame * 0.05f));
            peers.Step();
        }

        Assert.Equal(own, mine.poseTrack.Received);
        // 120 frames are 2 s, which at about ten samples a second makes 20; the range allows for
        // where the first and last one fall.
        Assert.InRange(copy.poseTrack.Received - others, 18, 21);
    }

    [Fact]
    public void PlaybackBridgesALostSampleAlongTheLastVelocityThenWaitsAndATeleportSnaps()
    {
        var track = new PoseTrack();
        var samples = new List<(float At, Vector3 Where)>();
        // One sample every 0.1 s with 0.3 m between them, which is a walk of 3 m/s along X.
        for (int i = 0; i <= 10; i++)
        {
            samples.Add((i * 0.1f, new Vector3(i * 0.3f, 0f, 0f)));
        }

        // Sample 6 is lost; the rest arrive 50 ms after they were sent.
        foreach ((float at, Vector3 where) in samples)
        {
            if (at is > 0.55f and < 0.65f)
            {
                continue;
            }

            // Sample 7, at 0.7 s, does not exceed the limit and still goes in. The track thus
            // holds samples 0 to 5 and 7, and ends at X = 2.1.
            if (at > 0.7f)
            {
                break;
            }

            track.Add(PoseSample.StampOf(at), where, 0f, at + 0.05);
        }

        // Shortly after sample 7 would have been played: carried on along 3 m/s, not stopped at sample 5.
        Assert.True(track.Sample(0.75 + 0.05 + PoseTrack.InterpolationDelay, out Vector3 bridged, out _));
        // The time asked for, less the 50 ms of travel and the playback delay, is 0.75 s. That is
        // 0.05 s past sample 7, so X is about 2.1 + 3 * 0.05 = 2.25.
        Assert.InRange(bridged.X, 2.1f, 2.4f);

        // A stream that stops: the copy goes on for a moment, then waits.
        Assert.True(track.Sample(5.0, out Vector3 waiting, out _));
        // However late the question, the copy goes no further than MaxExtrapolation seconds of
        // walking past X = 2.1.
        Assert.InRange(waiting.X, 2.1f, 2.1f + (3f * PoseTrack.MaxExtrapolation) + 0.01f);

        // Three hundred metres in a tenth of a second is no walk: the copy is put there.
        track.Add(PoseSample.StampOf(0.8f), new Vector3(300f, 0f, 0f), 0f, 0.85);
        // Asked only 0.05 s after the sample arrived, the track must already give the new place
        // and no point on the way to it.
        Assert.True(track.Sample(0.9, out Vector3 moved, out _));
        Assert.Equal(300f, moved.X, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-412.345f, 87.1f, 1999.99f, 359.9f)]
    [InlineData(0.004f, -0.006f, 655.35f, -90f)]
    public void ASampleTravelsInAFewBytesToTheCentimetreAndTheHeadingToAFewDegrees(float x, float y, float z, float heading)
    {
        PoseSample sample = PoseSample.From(12.34f, new Vector3(x, y, z), heading);
        var writer = new NetworkWriter();
        sample.Serialize(writer);
        var read = new PoseSample();
        read.Deserialize(new NetworkReader(writer.AsSpan().ToArray()));
        Assert.InRange(writer.Position, 6, 13);
        Assert.Equal(PoseSample.StampOf(12.34f), read.Stamp);
        // Rounding to the centimetre is off by at most 0.005 m on each axis, and 0.005 * √3 =
        // 0.00866 m over the three.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), read.Position) <= 0.0087f, read.Position.ToString());
        // Takes the difference the short way round the circle. A heading of -90 read back as 270
        // gives (360 + 540) % 360 - 180 = 0.
        float off = MathF.Abs(((read.HeadingDegrees - heading + 540f) % 360f) - 180f);
        Assert.True(off <= 0.71f, $"heading {read.HeadingDegrees} for {heading}");
    }
}
