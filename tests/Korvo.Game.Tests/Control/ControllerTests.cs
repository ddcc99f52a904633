/*
 * Checks the player's controls on a complete character: stick and look input, zoom, recoil,
 * crouching, hiding the gun, the orbit camera, ladders and a paused game. Input is given to the
 * FPSController inside the host's world, then the peers are stepped so that the motor, body and
 * cameras follow, and the results are read from those parts. The nested fixture starts a host and
 * collects its character's components. Some effects show at once after a call, while others need a
 * step, and the tests depend on that difference.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Control;

public class ControllerTests
{
    /// <summary>
    /// Owns the peers and must be disposed to release them. The character exists only after
    /// StartHost, so its components are looked up after that call.
    /// </summary>
    private sealed class Solo : IDisposable
    {
        public readonly PlayPeers Peers = new();
        public readonly HumanCharacter Me;
        public readonly FPSController Controls;
        public readonly PlayerView View;

        public Solo()
        {
            Peers.StartHost();
            Me = PlayPeers.Mine(Peers.Host);
            Controls = Me.GetComponent<FPSController>()!;
            View = Me.GetComponent<PlayerView>()!;
        }

        public FPSCamera Rig => View.FPSCamera!;

        public void Do(Action act) => PlayPeers.In(Peers.Host, act);

        public void Dispose() => Peers.Dispose();
    }

    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void AStickDeflectionMovesAtTheSquareOfItsLengthUpToFullSpeedAlongTheCamerasHeading(float stick, float speed)
    {
        using var solo = new Solo();
        solo.Do(() => solo.Controls.rotationXtemp = 90f);
        // Two steps turn the character to the new yaw before the stick is read; the move direction
        // is computed inside Move from the heading at that moment.
        solo.Peers.Step(2);
        solo.Do(() => solo.Controls.Move(new Vector3(0f, 0f, stick)));
        Vector3 wanted = solo.Me.Motor!.inputMoveDirection;
        // 0.5 squared is 0.25, while a deflection of 2 is cut to full speed 1. The raw stick value
        // is kept unchanged in inputDirection.
        Assert.Equal(speed, wanted.Length(), 3);
        Assert.True(wanted.X > 0.99f * wanted.Length(), $"forward turned 90° is +X, got {wanted}");
        Assert.Equal(new Vector3(0f, 0f, stick), solo.Controls.inputDirection);
    }

    [Fact]
    public void LookFollowsZoomTurnsWrapRecoilDecaysAndTheBodyStateLimitsThePitch()
    {
        using var solo = new Solo();
        FPSController c = solo.Controls;
        solo.Do(() => c.Zoom(20f, new Vector3(0f, 0.1f, 0f)));
        solo.Peers.Step(12);
        // Zooming from a field of view of 40 to 20 halves the look sensitivity, 20 / 40 = 0.5.
        Assert.Equal(0.5f, c.sensitivityXMult);
        Assert.Equal(20f, solo.Rig.MainCamera!.fieldOfView, 1);
        Assert.True(solo.Rig.zooming);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), solo.Rig.aimOffset);
        // The same call again switches the zoom off, which restores the sensitivity, the field of
        // view and the aim offset.
        solo.Do(() => c.Zoom(20f, new Vector3(0f, 0.1f, 0f)));
        solo.Peers.Step(20);
        Assert.Equal(1f, c.sensitivityXMult);
        Assert.Equal(40f, solo.Rig.MainCamera.fieldOfView, 1);
        Assert.Equal(Vector3.Zero, c.aimPosition);

        // A full turn in one frame (24 × 15 degrees) sets both yaws back to 0.
        solo.Do(() => c.Aim(new Vector2(24f, 0f)));
        solo.Peers.Step(1);
        Assert.Equal(0f, c.rotationX);
        Assert.Equal(0f, c.rotationXtemp);

        solo.Do(() =>
        {
            // Look input stays in force until it is replaced, so it is cleared here to keep the
            // full turn from repeating in each of the next steps.
            c.Aim(Vector2.Zero);
            c.Kick(new Vector2(5f, 5f));
        });
        solo.Peers.Step(20);
        // Recoil keeps 95% of its strength per step, so 5 has fallen to about 1.79 after 20 steps.
        Assert.Equal(5f * MathF.Pow(0.95f, 20), c.kickPower.X, 3);

        // Crouching: pitch limited to 40 up and the eye lowered in the frame the state arrives.
        solo.Do(() =>
        {
            c.Kick(Vector2.Zero);
            c.Aim(new Vector2(0f, 10f));
        });
        solo.Peers.Step(1);
        // The standing pitch limit is 60, and this large input runs into it.
        Assert.Equal(60f, c.rotationY);
        solo.Do(() => c.Sit());
        // The movement state changes within the call, but the lower eye and the tighter pitch
        // limit need the next step.
        Assert.Equal(1, solo.Me.MovementIndex);
        solo.Peers.Step(1);
        Assert.Equal(PlayerTemplate.CrouchEye, solo.Rig.transform.localPosition.Y);
        Assert.Equal(40f, c.rotationY);
        Assert.Equal(40f, c.rotationYtemp);
        // Looking up is a negative turn about X, so a pitch of 40 appears as -40 in the camera's
        // rotation.
        Assert.Equal(-40f, LookAngles.Signed(Quat.ToEuler(solo.Rig.transform.localRotation).X), 1);

        solo.Do(() => c.FixedRotation());
        Assert.Equal((0f, 0f, 0f, 0f, Vector2.Zero), (c.rotationX, c.rotationY, c.rotationXtemp, c.rotationYtemp, c.mouseDirection));
    }

    [Fact]
    public void SittingInTheAirDoesNothing()
    {
        using var solo = new Solo();
        solo.Do(() => solo.Me.Motor!.SetVelocitys(new Vector3(0f, 8f, 0f)));
        // The upward velocity needs to have lifted the character off the ground before Sit is
        // tried, which the next check confirms.
        solo.Peers.Step(2);
        Assert.False(solo.Me.Motor!.grounded);
        solo.Do(() => solo.Controls.Sit());
        solo.Peers.Step(5);
        Assert.Equal(0, solo.Me.MovementIndex);
    }

    [Fact]
    public void ACharacterThatStartedTurnedLooksWhereItFaces()
    {
        using var solo = new Solo();
        solo.Do(() => solo.Controls.originalRotation = Quat.Euler(0f, 90f, 0f));
        solo.Peers.Step(2);
        // A quarter turn faces +X. A dot product above 0.999 allows less than 3° of error, for the
        // body and then for the camera against it.
        Assert.True(Vector3.Dot(solo.Me.transform.forward, Vector3.UnitX) > 0.999f);
        Assert.True(Vector3.Dot(solo.Rig.transform.forward, solo.Me.transform.forward) > 0.999f);
    }

    [Fact]
    public void HidingTheGunHidesTheHeldItemNotTheCamera()
    {
        using var solo = new Solo();
        solo.Do(() =>
        {
            // A renderer is added below the held item so that the checks over all renderers have
            // at least one to look at; on an empty list they would pass without proving anything.
            GameObject part = solo.Rig.FPSItemView!.gameObject.CreateChild("Barrel");
            part.AddComponent<MeshRenderer>();
            solo.Controls.HideGun(false);
        });
        Assert.True(solo.Rig.MainCamera!.enabled);
        Assert.All(solo.Rig.FPSItemView!.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.enabled));
        solo.Do(() => solo.Controls.HideGun(true));
        Assert.All(solo.Rig.FPSItemView.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.enabled));
    }

    [Fact]
    public void InFreeViewLookTurnsTheOrbitCameraAndMovingTurnsTheCharacterToItsHeading()
    {
        using var solo = new Solo();
        solo.Do(() => solo.View.View = PlayerViewType.FreeView);
        // The switch of view takes effect while stepping: the orbit camera and the visible body
        // come on, and the first-person rig goes off.
        solo.Peers.Step(2);
        OrbitCamera orbit = solo.View.freeCamera!;
        Assert.True(orbit.gameObject.activeSelf);
        Assert.False(solo.Rig.gameObject.activeSelf);
        Assert.True(solo.Me.transform.Find(PlayerTemplate.BodyName)!.gameObject.activeSelf);
        Assert.Equal(solo.View.OrbitDistance, orbit.distance);

        solo.Do(() => solo.Controls.Aim(new Vector2(0.45f, 0f)));
        solo.Peers.Step(1);
        // 0.45 × 120 × 10 × 0.02 = 10.8° of orbit. The character itself must not turn from looking
        // alone.
        Assert.Equal(0.45f * 120f * 10f * 0.02f, orbit.x, 2);
        Assert.Equal(0f, solo.Controls.rotationXtemp);
        Assert.Equal(0f, solo.Me.transform.eulerAngles.Y, 2);

        // Moving is what brings the body round to the orbit camera's heading, and the controller's
        // own yaw takes the same value.
        solo.Do(() => solo.Controls.Move(Vector3.UnitZ));
        solo.Peers.Step(1);
        Assert.Equal(orbit.x, solo.Me.transform.eulerAngles.Y, 1);
        Assert.Equal(orbit.x, solo.Controls.rotationX, 1);
    }

    [Fact]
    public void PushingForwardOnALadderClimbsAndPullingBackOnTheGroundWalksAway()
    {
        using var solo = new Solo();
        Vector3 feet = solo.Me.transform.position;
        solo.Do(() =>
        {
            var ladder = new GameObject("Ladder");
            ladder.transform.position = feet + new Vector3(0f, 3f, 0f);
            BoxCollider volume = ladder.AddComponent<BoxCollider>();
            volume.size = new Vector3(2f, 6f, 2f);
            // A trigger does not block movement, so the character stands inside the ladder's
            // volume; it reaches from the feet to 6 m above.
            volume.isTrigger = true;
            ladder.AddComponent<Ladder>();
            var wall = new GameObject("Wall");
            // The wall's near face is 0.7 m ahead, which stops the character from simply walking
            // out through the ladder while pushing forward.
            wall.transform.position = feet + new Vector3(0f, 3f, 0.8f);
            wall.AddComponent<BoxCollider>().size = new Vector3(4f, 6f, 0.2f);
        });
        for (int i = 0; i < 60; i++)
        {
            // The command is given again before each step, as a held stick would do.
            solo.Do(() => solo.Controls.MoveCommand(Vector3.UnitZ, false));
            solo.Peers.Step();
        }

        float climbed = solo.Me.transform.position.Y - feet.Y;
        Assert.InRange(climbed, 0.8f, 1.5f);

        // Pulling back climbs down to the ground, then walks away from the ladder (never into the ground).
        for (int i = 0; i < 150; i++)
        {
            solo.Do(() => solo.Controls.MoveCommand(-Vector3.UnitZ, false));
            solo.Peers.Step();
        }

        Assert.True(solo.Me.transform.position.Z < feet.Z - 0.3f, $"walked back to {solo.Me.transform.position}");
        Assert.InRange(solo.Me.transform.position.Y, feet.Y - 0.1f, feet.Y + 0.1f);
    }

    [Fact]
    public void APausedGameGivesNoNaNAnywhere()
    {
        using var solo = new Solo();
        // A second peer means that remote copies of characters are checked as well as each world's
        // own.
        solo.Peers.AddClient();
        solo.Do(() =>
        {
            // Look, recoil and movement are all started before time stops, so each has something
            // to compute while the delta time is zero.
            solo.Controls.Aim(new Vector2(1f, 1f));
            solo.Controls.Kick(new Vector2(2f, 2f));
            solo.Controls.MoveCommand(Vector3.UnitZ, false);
        });
        foreach (World world in solo.Peers.All)
        {
            // Every world has its own clock, so each must be stopped.
            world.Time.timeScale = 0f;
        }

        solo.Peers.Step(30);
        foreach (World world in solo.Peers.All)
        {
            foreach (CharacterSystem character in world.FindObjectsOfType<CharacterSystem>())
            {
                Assert.True(Vec3.IsFinite(character.transform.position) && Vec3.IsFinite(character.MoveVelocity));
                Assert.True(float.IsFinite(character.transform.rotation.W));
                CharacterAnimation upper = character.GetComponent<CharacterAnimation>()!;
                Assert.True(float.IsFinite(upper.UpperBodyRotation.W) && float.IsFinite(upper.UpperBodyRotation.X));
                FPSCamera rig = character.GetComponentInChildren<FPSCamera>(includeInactive: true)!;
                Assert.True(Vec3.IsFinite(rig.swayOffset) && Vec3.IsFinite(rig.FPSItemView!.transform.localPosition));
            }
        }
    }
}
