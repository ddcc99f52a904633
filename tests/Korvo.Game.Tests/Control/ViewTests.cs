/*
 * Checks what the first and third person views show and where the camera, the aiming ray and the
 * held item end up. The tests start a host, take the character's camera rig, change the view or
 * aim with the world entered, and then step the peers until the eased values settle. Positions are
 * compared with tolerances for that reason, while body visibility and item scale are compared
 * exactly. Walls and ground are plain box colliders placed relative to the character, so the
 * expected limits follow from their centres and sizes.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Control;

public class ViewTests
{
    /// <summary>
    /// Reads the body object's own active flag, so an inactive parent would not make the body count
    /// as hidden.
    /// </summary>
    private static bool BodyShown(CharacterSystem c) => c.transform.Find(PlayerTemplate.BodyName)!.gameObject.activeSelf;

    [Fact]
    public void FirstPersonHidesTheOwnBodyThirdPersonShowsItAndOtherPeersSeeBodiesWithoutCameras()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter me = PlayPeers.Mine(client);
        PlayerView view = me.GetComponent<PlayerView>()!;
        FPSCamera rig = view.FPSCamera!;
        // Added before the first switch, so that its OnViewChanged count covers both view changes
        // in this test.
        MessageRecorder heard = me.gameObject.AddComponent<MessageRecorder>();

        Assert.False(BodyShown(me));
        Assert.True(rig.gameObject.activeSelf);
        Assert.Equal(Vector3.One, rig.FPSItemView!.transform.localScale);
        Assert.Equal(Vector3.Zero, rig.MainCamera!.transform.localPosition);

        using (client.Enter())
        {
            me.GetComponent<FPSController>()!.SwithView();
        }

        // The camera eases out to its third person offset, so it gets thirty steps before its
        // position is compared.
        peers.Step(30);
        Assert.Equal(PlayerViewType.ThirdView, view.View);
        Assert.True(BodyShown(me));
        Assert.Equal(Vector3.Zero, rig.FPSItemView.transform.localScale);
        Assert.True(Vector3.Distance(rig.ThirdViewOffset, rig.MainCamera.transform.localPosition) < 0.01f);
        Assert.Equal(1, heard.Count("OnViewChanged"));

        // Scoping with a scope that hides the third-person view: first person again, body hidden.
        FPSController controls = me.GetComponent<FPSController>()!;
        ((FPSWeaponEquipment)me.inventory!.FPSEquipment!).HideWhenZoom = true;
        // Zooming changes what is shown but not the chosen view. The message count of 1 before and
        // 2 after the later switch confirms this, and so does that single switch landing in first
        // person.
        controls.zooming = true;
        peers.Step(2);
        Assert.False(BodyShown(me));
        Assert.Equal(Vector3.Zero, rig.MainCamera.transform.localPosition);
        controls.zooming = false;
        using (client.Enter())
        {
            controls.SwithSideView();
            view.SwithView();
        }

        peers.Step(5);
        Assert.Equal(-1, rig.ThirdViewInvert);
        Assert.Equal(PlayerViewType.FirstVeiw, view.View);
        Assert.Equal(2, heard.Count("OnViewChanged"));

        // The host sees the client's body and none of its cameras; the client sees the host's the same way.
        foreach ((World world, CharacterSystem other) in new[] { (peers.Host, (CharacterSystem)PlayPeers.CopyIn<HumanCharacter>(peers.Host, me)), (client, PlayPeers.CopyIn<HumanCharacter>(client, PlayPeers.Mine(peers.Host))) })
        {
            Assert.True(BodyShown(other), world.name);
            // Inactive children have to be included, because the camera object is expected to be
            // switched off and the search would otherwise miss it.
            Assert.False(other.GetComponentInChildren<FPSCamera>(includeInactive: true)!.gameObject.activeSelf, world.name);
            Assert.Null(other.GetComponent<PlayerView>()!.freeCamera);
        }
    }

    [Fact]
    public void InThirdPersonTheAimConvergesOnWhatTheCameraSeesUnlessItLiesFarOffTheRigsDirection()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        HumanCharacter me = PlayPeers.Mine(peers.Host);
        FPSCamera rig = me.GetComponentInChildren<FPSCamera>()!;
        Vector3 at = me.transform.position;
        GameObject wall;
        using (peers.Host.Enter())
        {
            me.GetComponent<PlayerView>()!.View = PlayerViewType.ThirdView;
            wall = new GameObject("Wall");
            // The wall is 0.5 thick with its centre 8 units ahead, so its near face lies 7.75
            // units from the character.
            wall.transform.position = at + new Vector3(0f, 1.5f, 8f);
            wall.AddComponent<BoxCollider>().size = new Vector3(20f, 6f, 0.5f);
        }

        peers.Step(40);
        Vector3 aim = rig.RayPointer!.forward;
        // Goes from the camera along its forward direction to the near face, 0.25 before the
        // wall's centre. Using the Z distance as the length works because the camera looks along
        // Z.
        Vector3 cameraSees = rig.MainCamera!.transform.position + (rig.MainCamera.transform.forward * (wall.transform.position.Z - 0.25f - rig.MainCamera.transform.position.Z));
        // A dot product above 0.9999 allows an error of about 0.8 degrees. The next check uses the
        // same limit the other way round, to prove that the ray really left the rig's direction.
        Assert.True(Vector3.Dot(aim, Vec3.Normalized(cameraSees - rig.RayPointer.position)) > 0.9999f);
        Assert.True(Vector3.Dot(aim, rig.transform.forward) < 0.9999f);

        // A wall right beside the camera: what it sees lies far off the rig's direction, so the aim stays.
        using (peers.Host.Enter())
        {
            wall.transform.position = at + new Vector3(0f, 1.5f, -1.2f);
            // The ray is turned by 10 degrees first, so that an untouched aim can be told apart
            // from one reset to straight ahead.
            rig.RayPointer.rotation = Quat.Euler(0f, 10f, 0f);
            Physics.SyncTransforms();
        }

        peers.Step(1);
        Assert.True(Vector3.Dot(rig.RayPointer.forward, Quat.Rotate(Quat.Euler(0f, 10f, 0f), Vector3.UnitZ)) > 0.9999f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheThirdPersonCameraStopsInFrontOfAWallOrTheGroundBehindTheCharacter(bool wall, bool lookDownToTheGround)
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        HumanCharacter me = PlayPeers.Mine(peers.Host);
        FPSCamera rig = me.GetComponent<PlayerView>()!.FPSCamera!;
        FPSController controls = me.GetComponent<FPSController>()!;
        using (peers.Host.Enter())
        {
            controls.SwithView();
            var ground = new GameObject("Ground");
            // The box is 1 high and its centre sits 0.5 below the character, which puts its top
            // exactly at the character's height.
            ground.transform.position = me.transform.position - new Vector3(0f, 0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
            if (wall)
            {
                var behind = new GameObject("Wall");
                behind.transform.position = me.transform.position + new Vector3(0f, 1.5f, -1.5f);
                behind.AddComponent<BoxCollider>().size = new Vector3(6f, 3f, 0.2f);
            }

            Physics.SyncTransforms();
        }

        for (int i = 0; i < 40; i++)
        {
            using (peers.Host.Enter())
            {
                // Looking up swings the camera behind and below the eyes, into the ground.
                controls.Aim(new Vector2(0f, lookDownToTheGround ? 0.5f : 0f));
            }

            peers.Step();
        }

        Vector3 eye = rig.transform.position;
        Vector3 camera = rig.MainCamera!.transform.position;
        // Where the camera would sit with nothing in the way, converted from rig space to the
        // world. The open case must reach it and the wall case must stay well short of it.
        Vector3 full = rig.transform.TransformPoint(rig.ThirdViewOffset);
        if (wall)
        {
            // The wall's centre is 1.5 behind and it is 0.2 thick, so its front face is at -1.4.
            // With a millimetre of tolerance the camera must stay above -1.401 relative to the
            // character.
            Assert.True(camera.Z > -1.5f + 0.1f - 0.001f + me.transform.position.Z, $"camera at {camera}, the wall at z {me.transform.position.Z - 1.5f}");
            Assert.True(Vector3.Distance(eye, camera) < Vector3.Distance(eye, full) - 1f);
        }
        else if (lookDownToTheGround)
        {
            Assert.True(camera.Y > me.transform.position.Y + 0.2f, $"camera at {camera}, the ground at {me.transform.position.Y}");
        }
        else
        {
            Assert.True(Vector3.Distance(camera, full) < 0.05f, $"camera at {camera}, wanted {full}");
        }
    }

    [Fact]
    public void TheHeldItemSwaysWhenTheCharacterTurnsButNotWhileAiming()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        HumanCharacter me = PlayPeers.Mine(peers.Host);
        FPSController controls = me.GetComponent<FPSController>()!;
        FPSCamera rig = me.GetComponentInChildren<FPSCamera>()!;
        for (int i = 0; i < 10; i++)
        {
            using (peers.Host.Enter())
            {
                controls.Aim(new Vector2(0.5f, 0f));
            }

            peers.Step();
        }

        Assert.True(System.MathF.Abs(rig.swayOffset.X) > 0.01f, $"sway {rig.swayOffset}");

        using (peers.Host.Enter())
        {
            controls.Zoom(30f, new Vector3(-0.2f, 0.05f, 0f));
        }

        // The same turn goes on in every frame, so the sway can only fade because of the aiming
        // and not because the character stopped.
        for (int i = 0; i < 120; i++)
        {
            using (peers.Host.Enter())
            {
                controls.Aim(new Vector2(0.5f, 0f));
            }

            peers.Step();
        }

        Assert.True(System.MathF.Abs(rig.swayOffset.X) < 0.001f);
        // While aiming, the item rests at its base offset plus the offset given to the zoom call.
        Assert.True(Vector3.Distance(rig.positionTmpOffset + new Vector3(-0.2f, 0.05f, 0f), rig.FPSItemView!.transform.localPosition) < 0.01f);
    }
}
