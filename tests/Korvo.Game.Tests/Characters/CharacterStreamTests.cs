/*
 * Checks how a character's position, heading and body state travel from the peer that owns it to
 * its copies on other peers. Each test starts a host and one client, changes the owner's character
 * inside that peer's world.Enter(), then steps all peers so that messages arrive and playback
 * advances. The asserts compare the copy with what the owner set.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.Characters;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

public class CharacterStreamTests
{
    /// <summary>
    /// Dividing by a zero time span gives NaN or infinity, which would then spread through later
    /// positions.
    /// </summary>
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void ARemoteCopyFollowsTheOwnersSamplesAndTurnsToTheirHeading()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem runner = GamePeers.Mine(client);
        var onHost = GamePeers.CopyIn<RecordingCharacter>(peers.Host, runner);
        // A stream under way: the copy has samples of where the runner stood.
        peers.Step(30);
        Vector3 goal = runner.transform.position + new Vector3(0f, 0f, 4f);
        using (client.Enter())
        {
            runner.transform.position = goal;
            runner.transform.rotation = Quat.Euler(0f, 90f, 0f);
        }

        // Samples go out ten times a second; the copy plays them back a little behind the newest.
        peers.Step(3);
        // Only 3 steps after the 4 m jump the copy must still be over 1 m away, which shows that
        // it plays samples back instead of snapping to them.
        Assert.True(Vector3.Distance(onHost.transform.position, goal) > 1f);
        peers.Step(60);
        Assert.True(Vector3.Distance(onHost.transform.position, goal) < 0.05f, onHost.transform.position.ToString());
        // 90 degrees is exactly 64 of the 256 heading steps, so no rounding error is expected
        // here.
        Assert.Equal(90f, onHost.transform.eulerAngles.Y, 1);
        Assert.True(onHost.LastMoveMagnitude >= 0f);
    }

    [Fact]
    public void TwoSamplesInOneFrameAndAPausedFrameGiveNoBrokenPositions()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem hostPlayer = GamePeers.Mine(peers.Host);
        var copy = GamePeers.CopyIn<CharacterSystem>(client, hostPlayer);
        using (peers.Host.Enter())
        {
            // Where the host's own stream will carry on from.
            hostPlayer.transform.position = new Vector3(2f, 0f, 2f);
            float now = peers.Host.Time.time;
            // Both samples carry the same time, so the span between them is zero and cannot be
            // used to interpolate. The copy should settle at the second one, (2, 0, 2).
            hostPlayer.RpcUpdateTransform(PoseSample.From(now, new Vector3(1f, 0f, 1f), 10f));
            hostPlayer.RpcUpdateTransform(PoseSample.From(now, new Vector3(2f, 0f, 2f), 20f));
        }

        peers.Step(30);
        Assert.True(IsFinite(copy.transform.position), copy.transform.position.ToString());
        Assert.True(Vector3.Distance(copy.transform.position, new Vector3(2f, 0f, 2f)) < 0.5f);

        // A time scale of zero makes the client's frame time zero while steps go on, the case
        // where a velocity worked out as distance over time would break.
        client.Time.timeScale = 0f;
        peers.Step(2);
        Assert.True(IsFinite(copy.MoveVelocity) && IsFinite(copy.transform.position));
    }

    [Fact]
    public void APositionSampleReachesClientsOnceAsTheCallAndLeavesOtherChangesPending()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem hostPlayer = GamePeers.Mine(peers.Host);
        var copy = GamePeers.CopyIn<CharacterSystem>(client, hostPlayer);
        peers.Step(2);
        using (peers.Host.Enter())
        {
            // Leaves an unrelated change waiting, so the mask compared below is not empty. The
            // sample must neither add its own bit nor clear this one, and the new index must still
            // reach the client.
            hostPlayer.MovementIndex = 2;
            ulong pending = hostPlayer.syncVarDirtyBits;
            hostPlayer.RpcUpdateTransform(PoseSample.From(peers.Host.Time.time, new Vector3(3f, 0f, 3f), 30f));

            // The call carries the sample: a delta of the same sample would double what every client receives.
            Assert.Equal(pending, hostPlayer.syncVarDirtyBits);
            Assert.Equal(new Vector3(3f, 0f, 3f), hostPlayer.positionSync);
        }

        peers.Step(2);
        Assert.Equal(2, copy.MovementIndex);
        Assert.Equal(new Vector3(3f, 0f, 3f), copy.positionSync);
        // The heading travels in 256 steps.
        Assert.Equal(30f, copy.rotationYSync, 0.75f);
    }

    [Fact]
    public void BodyStatesCycleThroughThePresetsOnEveryPeerAndNotInTheAir()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem sitter = GamePeers.Mine(client);
        var onHost = GamePeers.CopyIn<CharacterSystem>(peers.Host, sitter);
        // Sit moves one preset on from 0, and the third call wraps from 2 back to 0.
        foreach (byte expected in new byte[] { 1, 2, 0 })
        {
            using (client.Enter())
            {
                sitter.Sit();
            }

            peers.Step(10);
            Assert.Equal(expected, sitter.MovementIndex);
            Assert.Equal(expected, onHost.MovementIndex);
        }

        using (client.Enter())
        {
            // With the motor off the ground, both the cycling call and the one with an explicit
            // index must be ignored. Otherwise the plain Sit() would have moved the state from 0
            // to 1.
            sitter.Motor!.grounded = false;
            sitter.Sit();
            sitter.Sit(9);
        }

        peers.Step(10);
        Assert.Equal(0, onHost.MovementIndex);
    }
}
