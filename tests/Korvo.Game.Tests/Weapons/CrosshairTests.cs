/*
 * Checks what the crosshair shows on the host's HUD: the plain cross at rest, the hit mark for a
 * short time after a shot lands, and the scope in place of the cross while zoomed. Hud builds the
 * canvas and registers it before the rifle is held and given a Crosshair. After each shot, zoom or
 * step the test calls Draw by hand and then reads the images' enabled flags, which would otherwise
 * still show the previous state.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;
using static Korvo.Game.Tests.Support.WeaponRig;

namespace Korvo.Game.Tests.Weapons;

public class CrosshairTests
{
    [Fact]
    public void TheLocalPlayersHitShowsTheMarkForItsDurationAndZoomingSwapsInTheScope()
    {
        using var peers = Peers();
        peers.StartHost();
        World client = peers.AddClient();
        PlayerHUDCanvas hud = Hud(peers.Host);
        var rifle = Hold<FPSWeaponEquipment>(peers, peers.Host, TestCatalogue.Rifle);
        Crosshair crosshair = null!;
        In(peers.Host, () =>
        {
            crosshair = rifle.gameObject.AddComponent<Crosshair>();
            crosshair.CrosshairImg = new Texture2D(8, 8, "cross");
            crosshair.CrosshairZoomImg = new Texture2D(8, 8, "scope");
            crosshair.CrosshairHit = new Texture2D(8, 8, "hit");
        });
        peers.Step(10);
        Draw(peers.Host, crosshair);
        Assert.True(hud.Crosshair!.enabled);
        Assert.Same(crosshair.CrosshairImg, hud.Crosshair.texture);
        Assert.False(hud.CrosshairScope!.enabled);
        Assert.False(hud.CrosshairHit!.enabled);

        // The host's shot lands on the client's character: the host's own hit mark lights up.
        CharacterSystem me = GamePeers.Mine(peers.Host);
        CharacterSystem target = GamePeers.CopyIn<CharacterSystem>(peers.Host, GamePeers.Mine(client));
        In(peers.Host, () =>
        {
            Transform eye = me.transform.Find("Eye")!;
            eye.position = me.transform.position + new Vector3(0f, 1.1f, 0f);
            // The direction runs from one character's position to the other's, while the eye sits
            // 1.1 above its own. The shot therefore travels parallel to that line and meets the
            // body at the same height, without slanting down to the feet.
            eye.rotation = Quat.LookRotation(target.transform.position - me.transform.position, Vector3.UnitY);
            rifle.Trigger();
        });
        Draw(peers.Host, crosshair);
        Assert.True(hud.CrosshairHit.enabled);
        Assert.Same(crosshair.CrosshairHit, hud.CrosshairHit.texture);
        int shown = 0;
        // The limit of 60 ends the loop even if the mark never goes out, and the range check then
        // fails. The expected count is 0.2 x 60 = 12, with one frame allowed either way.
        while (hud.CrosshairHit.enabled && shown < 60)
        {
            peers.Step();
            Draw(peers.Host, crosshair);
            shown++;
        }

        // 0.2 s at 60 frames a second.
        Assert.InRange(shown, 11, 13);

        In(peers.Host, rifle.Trigger2);
        Draw(peers.Host, crosshair);
        Assert.True(hud.CrosshairScope.enabled);
        Assert.False(hud.Crosshair.enabled);
        // Trigger2 works as a toggle here: the same call that brought up the scope takes it away
        // again.
        In(peers.Host, rifle.Trigger2);
        Draw(peers.Host, crosshair);
        Assert.False(hud.CrosshairScope.enabled);
        Assert.True(hud.Crosshair.enabled);
    }

    private static void Draw(World world, Crosshair crosshair) => In(world, crosshair.Draw);

    private static PlayerHUDCanvas Hud(World world)
    {
        using (world.Enter())
        {
            var root = new GameObject("HUD");
            PlayerHUDCanvas hud = root.AddComponent<PlayerHUDCanvas>();
            hud.Crosshair = root.CreateChild("Crosshair").AddComponent<Image>();
            hud.CrosshairHit = root.CreateChild("Hit").AddComponent<Image>();
            hud.CrosshairScope = root.CreateChild("Scope").AddComponent<Image>();
            // Assigned while the world is entered, because the canvas is never handed to the
            // crosshair directly.
            Korvo.Hud = hud;
            return hud;
        }
    }
}
