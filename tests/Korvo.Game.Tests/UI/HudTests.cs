/*
 * Checks the in-game display by changing the world and reading the widgets afterwards. Most tests
 * build a HudBed, change the character, round or panels inside Do, step frames so the display
 * picks the change up, and then assert. Where a test asserts without a step, the call itself must
 * have done the work, as with map zoom and label placement. The value bar test needs no display
 * and refreshes a bar directly in a bare world.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.UI;

public class HudTests
{
    /// <summary>
    /// Ways to enter or leave play. Playing has no case in the switch below, so it checks the
    /// untouched bed.
    /// </summary>
    public enum Situation
    {
        Playing,
        Dead,
        NotHuman,
        FreePanelOpen,
        LockingPanelOpen,
    }

    /// <summary>
    /// The first flag is expected of the pointer lock, minimap and touch controls alike; the second
    /// is for the canvas, which disappears only in the death case. A panel takes the player out of
    /// play unless it has LockMouse set.
    /// </summary>
    [Theory]
    [InlineData(Situation.Playing, true, true)]
    [InlineData(Situation.Dead, false, false)]
    [InlineData(Situation.NotHuman, false, true)]
    [InlineData(Situation.FreePanelOpen, false, true)]
    [InlineData(Situation.LockingPanelOpen, true, true)]
    public void In_play_decides_pointer_lock_minimap_and_canvas(Situation situation, bool inPlay, bool canvasShown)
    {
        using var bed = new HudBed();
        bed.Step();
        Assert.True(bed.Locked);
        bed.Do(() =>
        {
            // Switched on by hand so that the later check can tell whether the display switched it
            // off.
            bed.Hud.Crosshair!.enabled = true;
            switch (situation)
            {
                case Situation.Dead:
                    bed.Human.IsAlive = false;
                    break;
                case Situation.NotHuman:
                    bed.Players.PlayingCharacter = bed.Character<AnimalCharacter>("Dog");
                    break;
                case Situation.FreePanelOpen:
                    bed.Hud.OpenPanelByName("Scoreboard");
                    break;
                case Situation.LockingPanelOpen:
                    // Relies on the first page being the scoreboard that is opened next; if the
                    // layout's page order changes, the flag lands on another panel and this case
                    // fails.
                    bed.Hud.Pages[0]!.LockMouse = true;
                    bed.Hud.OpenPanelByName("Scoreboard");
                    break;
            }
        });
        bed.Step();

        Assert.Equal(inPlay, bed.Hud.inPlay);
        Assert.Equal(inPlay, bed.Locked);
        Assert.Equal(inPlay, bed.Hud.MiniMap!.activeSelf);
        Assert.Equal(inPlay, bed.Hud.MobileController!.activeSelf);
        Assert.Equal(canvasShown, bed.Hud.Canvas!.gameObject.activeSelf);
        // Death alone turns the crosshair off; with an animal or a free panel the player is out of
        // play, yet the crosshair stays enabled.
        Assert.Equal(situation != Situation.Dead, bed.Hud.Crosshair!.enabled);

        // Closing the panel or coming back to life puts the player back in play on the next frame.
        bed.Do(() =>
        {
            bed.Human.IsAlive = true;
            bed.Players.PlayingCharacter = bed.Human;
            bed.Hud.CloseAllPanels();
            bed.Hud.DisableAllPanels();
        });
        bed.Step();
        Assert.True(bed.Locked);
        Assert.True(bed.Hud.Canvas!.gameObject.activeSelf);
    }

    [Fact]
    public void Bars_ammunition_and_players_alive_follow_the_character_and_round()
    {
        using var bed = new HudBed();
        // Declared out here because the second Do changes the same round later.
        var round = (NetworkGameplayManager?)null;
        bed.Do(() =>
        {
            // Both pairs give a quarter, 50 / 200 and 20 / 80, so both fills should be a quarter
            // of their background's width.
            bed.Human.HPmax = 200;
            bed.Human.HP = 50;
            bed.Human.PillMax = 80;
            bed.Human.Pill = 20;
            var view = new GameObject("View").AddComponent<FPSItemEquipment>();
            view.Info = global::Korvo.Game.Localisation.GetString("Infinity");
            bed.Human.inventory!.FPSEquipment = view;
            round = new GameObject("Round").AddComponent<NetworkGameplayManager>();
            // Disabled so that the manager's own frame updates do not interfere with the count
            // written by hand.
            round.enabled = false;
            round.PlayersAlive = 7;
            Korvo.NetworkGameplay = round;
        });
        bed.Step(2);

        ValueBar hp = bed.Hud.HPbar!;
        Assert.Equal((50f, 200f), (hp.Value, hp.ValueMax));
        Assert.Equal(hp.BarBG!.rect.width * 0.25f, hp.Bar!.rect.width, 3);
        Assert.Equal("50", hp.ValueText!.text);
        Assert.Equal(bed.Hud.WaterBar!.BarBG!.rect.width * 0.25f, bed.Hud.WaterBar.Bar!.rect.width, 3);
        Assert.Equal("∞", bed.Hud.AmmoText!.text);
        // The count is joined with the "Alive" entry of the table that HudBed registers.
        Assert.Equal("7 Alive", bed.Hud.AliveText!.text);

        // Without a human the bars stay, but the players-alive line still follows the round.
        bed.Do(() =>
        {
            bed.Players.PlayingCharacter = bed.Character<AnimalCharacter>("Dog");
            round!.PlayersAlive = 3;
        });
        bed.Step();
        Assert.Equal("3 Alive", bed.Hud.AliveText.text);
        // The bar keeps the last human's value and is not reset to zero when the character is no
        // longer human.
        Assert.Equal(50f, hp.Value);
    }

    /// <summary>
    /// Width is value / max of the background: 25 / 100 of 200 is 50. A maximum of zero gives an
    /// empty bar while the caption still shows the value, and a non-empty custom text replaces the
    /// number.
    /// </summary>
    [Theory]
    [InlineData(25f, 100f, 200f, "", 50f, "25")]
    [InlineData(100f, 100f, 200f, "Full", 200f, "Full")]
    [InlineData(10f, 0f, 200f, "", 0f, "10")]
    public void Value_bar_width_and_caption(float value, float max, float background, string custom, float width, string caption)
    {
        using var world = new World("bar", new ManualClock());
        using (world.Enter())
        {
            var root = new GameObject("Root");
            root.AddComponent<Canvas>();
            RectTransform back = root.CreateChild("BG").AddComponent<RectTransform>();
            back.Place(Vector2.Zero, Vector2.Zero, new Vector2(background, 10f));
            RectTransform fill = back.gameObject.CreateChild("Bar").AddComponent<RectTransform>();
            // Starts 5 wide, a width no case expects, so a Refresh that did nothing would fail.
            // The height of 10 must survive.
            fill.Place(Vector2.Zero, Vector2.Zero, new Vector2(5f, 10f));
            ValueBar bar = root.AddComponent<ValueBar>();
            (bar.Bar, bar.BarBG, bar.ValueText) = (fill, back, root.CreateChild("Text").AddComponent<Text>());
            (bar.Value, bar.ValueMax, bar.CustomText) = (value, max, custom);
            bar.Refresh();
            Assert.Equal(width, fill.rect.width, 3);
            Assert.Equal(10f, fill.rect.height, 3);
            Assert.Equal(caption, bar.ValueText.text);
        }
    }

    /// <summary>
    /// Positions are divided by the 1000-unit world size that HudBed passes to the layout, then
    /// multiplied by the map's size. World X and Z become map X and Y, and height is ignored.
    /// </summary>
    [Fact]
    public void Minimap_places_marker_areas_and_zoom()
    {
        using var bed = new HudBed();
        Minimap map = bed.Hud.Map!;
        Vector2 size = map.MiniMap!.rect.size;
        bed.Do(() =>
        {
            var round = new GameObject("Round").AddComponent<NetworkGameplayManager>();
            round.enabled = false;
            round.safeArea = new GameObject("Safe");
            round.safeArea.transform.position = new Vector3(250f, 30f, -100f);
            round.safeArea.transform.localScale = new Vector3(400f, 50f, 200f);
            round.lastDeadArea = new GameObject("Dead");
            // An inactive area must hide its marker, while the active safe area shows its own.
            round.lastDeadArea.SetActive(false);
            Korvo.NetworkGameplay = round;
            bed.Human.transform.position = new Vector3(-500f, 12f, 250f);
            bed.Human.transform.rotation = Quat.Euler(0f, 90f, 0f);
        });
        bed.Step();

        Assert.Equal(bed.Human.gameObject, map.Player);
        // -500 / 1000 is -0.5 of the width and 250 / 1000 is 0.25 of the height.
        Assert.Equal(new Vector2(-size.X * 0.5f, size.Y * 0.25f), map.PlayerIndicator!.anchoredPosition);
        // A turn of 90 degrees to the right is -90 about the map's Z axis, which Repeat brings to
        // 270.
        Assert.Equal(270f, Mathf.Repeat(map.PlayerIndicator.transform.localEulerAngles.Z, 360f), 2);
        Assert.Equal(new Vector2(size.X * 0.25f, -size.Y * 0.1f), map.SafeArea!.anchoredPosition);
        // The area's scale is its extent in the world: 400 / 1000 and 200 / 1000 of the map.
        Assert.Equal(new Vector2(size.X * 0.4f, size.Y * 0.2f), map.SafeArea.sizeDelta);
        Assert.True(map.SafeArea.gameObject.activeSelf);
        Assert.False(map.DeadArea!.gameObject.activeSelf);

        // With the player fixed, the marker sits in the centre and the map moves by the opposite
        // of the player's offset, hence the reversed signs.
        bed.Do(() => map.FixedPlayer = true);
        bed.Step();
        Assert.Equal(Vector2.Zero, map.PlayerIndicator.anchoredPosition);
        Assert.Equal(new Vector2(size.X * 0.5f, -size.Y * 0.25f), map.MiniMap.anchoredPosition);

        bed.Do(() =>
        {
            // Zoom adds to the scale: 1 + 1.5 is 2.5. Then 2.5 - 5 would be negative and is held
            // at 1, where the map is also centred again. No frame is stepped, so Zoom applies this
            // itself.
            map.Zoom(1.5f);
            Assert.Equal(2.5f, map.MiniMap.transform.localScale.X);
            map.Zoom(-5f);
        });
        Assert.Equal(1f, map.MapScale);
        Assert.Equal(Vector2.Zero, map.MiniMap.anchoredPosition);
        Assert.Equal(1f, map.MiniMap.transform.localScale.Y);
    }

    [Fact]
    public void Look_at_label_follows_calls_and_fades_within_a_tenth_of_a_second()
    {
        using var bed = new HudBed();
        Text info = bed.Hud.Info!;
        bed.Do(() => bed.Hud.ShowInfo("F — pick up rifle", new Vector3(3f, 1f, 4f)));
        bed.Step();
        Assert.True(info.gameObject.activeSelf);
        Assert.Equal("F — pick up rifle", info.text);
        // The bed has no camera yet, so the label stays in the middle of the canvas whatever the
        // world position.
        Assert.Equal(Vector2.Zero, info.rectTransform.anchoredPosition);
        // Eight frames are about 0.133 seconds, past the tenth of a second the label lasts without
        // a new call.
        bed.Step(8);
        Assert.False(info.gameObject.activeSelf);

        Vector2 canvas = bed.Hud.Canvas!.rect.size;
        Camera camera = null!;
        bed.Do(() => camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        bed.Step();
        bed.Do(() =>
        {
            Vector3 door = new(2f, 1f, 10f);
            Vector3 viewport = camera.WorldToViewportPoint(door);
            bed.Hud.ShowInfo("Door", door);
            // Viewport coordinates run from 0 to 1 with the centre at 0.5, so the distance from
            // the centre times the canvas size gives the anchored position.
            Vector2 expected = new((viewport.X - 0.5f) * canvas.X, (viewport.Y - 0.5f) * canvas.Y);
            Assert.Equal(expected.X, info.rectTransform.anchoredPosition.X, 3);
            Assert.Equal(expected.Y, info.rectTransform.anchoredPosition.Y, 3);
            // Guards the comparison: the door is up and to the right of the camera, so a label
            // left at the centre cannot pass.
            Assert.True(expected.X > 0f && expected.Y > 0f);
        });
    }

    [Fact]
    public void Second_inventory_toggles_the_trade_panel_without_reloading()
    {
        using var bed = new HudBed();
        var loader = new CountingLoader();
        CharacterInventory box = null!;
        bed.Do(() =>
        {
            // The trade panel is added by hand and must be in Pages under this exact name, since
            // it is looked up by name. It starts inactive, so the first call has to open it.
            GameObject trade = bed.Hud.Canvas!.gameObject.CreateChild(PlayerHUDCanvas.InventoryTradePanel);
            trade.SetActive(false);
            bed.Hud.Pages.Add(trade.AddComponent<PanelInstance>());
            bed.Hud.SecondItemLoader = loader;
            box = new GameObject("Box").AddComponent<CharacterInventory>();
            bed.Hud.OpenSecondInventory(box, "Stock");
        });
        Assert.True(bed.Do(() => bed.Hud.IsPanelOpened(PlayerHUDCanvas.InventoryTradePanel)));
        bed.Step();
        Assert.False(bed.Locked);
        // The same call for the same box now closes the panel, and the loader's count stays at 1
        // because closing does not load the stock again.
        bed.Do(() => bed.Hud.OpenSecondInventory(box, "Stock"));
        bed.Step();
        Assert.Equal(1, loader.Opened);
        Assert.False(bed.Do(() => bed.Hud.IsPanelOpened(PlayerHUDCanvas.InventoryTradePanel)));
        Assert.True(bed.Locked);
    }

    [Fact]
    public void Fade_holds_until_asked_then_approaches_its_target()
    {
        using var bed = new HudBed();
        FadeComponent fade = null!;
        Assert.NotNull(bed.Do(() => bed.Hud.GetComponent<FadeComponent>()));
        bed.Do(() =>
        {
            var overlay = new GameObject("Fade");
            // Inactive while the component is added, so that Alpha is already 0.8 when the
            // component starts.
            overlay.SetActive(false);
            fade = overlay.AddComponent<FadeComponent>();
            fade.Alpha = 0.8f;
            overlay.SetActive(true);
        });
        // Half a second without a request must leave the alpha where it was.
        bed.Step(30);
        Assert.Equal(0.8f, fade.Alpha, 4);

        bed.Do(() => fade.Fade(1f, 0f));
        Assert.Equal((1f, 0f, 1f), (fade.Alpha, fade.alphaTarget, fade.Delay));
        bed.Step();
        // With a Delay of 1, the first frame takes off one sixtieth: 1 becomes about 0.983.
        Assert.Equal(1f - HudBed.Frame, fade.Alpha, 4);
        bed.Step(600);
        Assert.True(fade.Alpha < 0.01f);
        Assert.False(bed.Do(FadeComponent.IsLoading));
    }

    /// <summary>
    /// Counts the calls and ignores what is asked for, which is enough to tell opening from
    /// reopening.
    /// </summary>
    private sealed class CountingLoader : IStockItemLoader
    {
        public int Opened;

        public void OpenInventory(CharacterInventory inventory, string type) => Opened++;
    }
}
