/*
 * Plays the inventory screen end to end in a game of three peers. Each test builds its own Table,
 * which starts a host, joins two clients and takes the second one as the player. The test then
 * fills the bag, drives mouse, keys or pad, steps the peers, and checks the bag, the screen and
 * often the other peers' copies. Scripted input and network traffic only advance when the peers
 * are stepped, so the step counts after each action matter. Work that depends on the current world
 * is wrapped in PeerWorlds.In.
 */
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;
using Korvo.Game.UI.Options;

namespace Korvo.Game.Tests.UI;

/// <summary>The inventory screen of the display the game ships, played with mouse, keys and pad by a client while others watch.</summary>
public class InventoryScreenTests
{
    /// <summary>
    /// Owns the peers of one test; disposing it ends them all, which is why every test declares it
    /// with using.
    /// </summary>
    private sealed class Table : System.IDisposable
    {
        public readonly PlayPeers Peers = new();
        public readonly World Client;
        public readonly World Other;
        public readonly HumanCharacter Me;
        public readonly CharacterInventory Bag;
        public readonly ScreenPointer Mouse;

        /// <summary>
        /// The order matters: each watcher is moved away before the next peer joins, so the spawn
        /// area is clear when the player's client comes last.
        /// </summary>
        public Table()
        {
            // Players may be put on the same spawn point: the two who only watch step aside.
            Peers.StartHost();
            StepAside(Peers.Host, new System.Numerics.Vector3(-6f, 0f, 0f));
            Other = Peers.AddClient();
            StepAside(Other, new System.Numerics.Vector3(6f, 0f, 40f));
            Client = Peers.AddClient();
            Me = PlayPeers.Mine(Client);
            // This is the client's own copy of the inventory; the copies on other peers are
            // reached through PeerWorlds.CopyIn.
            Bag = Me.inventory!;
            Mouse = new ScreenPointer(Peers, Client);
            // Only the playing client is given an input controller here.
            PeerWorlds.In(Client, () => new GameObject("Controls").AddComponent<PlayerInputController>());

            // Characters come down onto the ground first.
            Peers.StepUntil(() => Me.transform.position.Y < 0.5f);
            Peers.Step(2);
        }

        public ScriptedInputBackend Keys => PlayPeers.Keys(Client);

        /// <summary>
        /// Moves the peer's own character in its own world, then steps all peers so the move can
        /// spread before the next one joins.
        /// </summary>
        private void StepAside(World world, System.Numerics.Vector3 to)
        {
            PeerWorlds.In(world, () => PlayPeers.Mine(world).transform.position = to);
            Peers.Step(5);
        }

        public PlayerHUDCanvas Hud => PlayPeers.Hud(Client);

        /// <summary>
        /// Items come from the client's own item manager because the catalogue is built per world;
        /// a template of another world must not be mixed in.
        /// </summary>
        public ItemData Item(int index) => PeerWorlds.In(Client, () => Korvo.itemManager!.GetItem(index)!);

        public T Do<T>(System.Func<CharacterInventory, T> action) => PeerWorlds.In(Client, () => action(Bag));

        /// <summary>
        /// Two steps follow the tap, so the caller can check its local effect straight away.
        /// </summary>
        public void Tap(KeyCode key)
        {
            Keys.Tap(key);
            Peers.Step(2);
        }

        /// <summary>
        /// Looks the row up anew on each call, among active lists and live rows only. Single throws
        /// InvalidOperationException when there is no match, which the first test uses to prove
        /// that an item is not in the grid.
        /// </summary>
        public GameObject Row(ItemCollector entry) =>
            PeerWorlds.In(Client, () => Client.FindObjectsOfType<GUIPlayerItemLoader>().Where(l => l.isActiveAndEnabled)
                .SelectMany(l => l.Rows).Single(r => r.IsAlive() && r.Item == entry).gameObject);

        public GameObject Slot(EquipType type) =>
            PeerWorlds.In(Client, () => Client.FindObjectsOfType<GUIItemEquipped>().Single(s => s.Type == type).gameObject);

        /// <summary>What each device shows in the character's hands (the catalogue index on its hands point).</summary>
        public int[] HeldOnEveryPeer() => Peers.All.Select(w => PeerWorlds.In(w, () =>
            PeerWorlds.CopyIn<CharacterInventory>(w, Bag).itemStickers.Single(p => p.equipType == EquipType.PrimaryUse).ItemIndex)).ToArray();

        public string Notice => PeerWorlds.In(Client, () => Client.FindObjectOfType<InventoryNotice>()!.Current);

        public void Dispose() => Peers.Dispose();
    }

    /// <summary>
    /// The mouse lock is the mirror of the panel throughout: free while the inventory is open,
    /// locked again once it closes. The held item is checked on all three peers, not only on the
    /// player's.
    /// </summary>
    [Fact]
    public void TabOpensTheScreenDraggingARifleToTheHandsHoldsItAndKeysWheelAndPadSwitchOnEveryPeer()
    {
        using var t = new Table();
        ItemCollector rifle = null!;
        ItemCollector pistol = null!;
        PeerWorlds.In(t.Client, () =>
        {
            // The last argument is the shortcut slot: -1 leaves the choice to the bag, which gives
            // 0 here, while the pistol asks for 1.
            rifle = t.Bag.AddItemByItemDataNoLimit(t.Item(TestCatalogue.Rifle), 1, 30, -1)!;
            pistol = t.Bag.AddItemByItemData(t.Item(TestCatalogue.Pistol), 1, -1, 1)!;
        });
        t.Peers.Step(3);
        Assert.True(PeerWorlds.In(t.Client, () => MouseLock.MouseLocked));

        t.Tap(KeyCode.Tab);
        Assert.True(t.Hud.IsPanelOpened(InventoryScreen.InventoryPanel));
        Assert.False(PeerWorlds.In(t.Client, () => MouseLock.MouseLocked));
        Assert.Equal(CursorLockMode.None, t.Keys.lockState);

        // The rifle lies in the grid; the pistol went to its holster on pickup and shows in its slot, not the grid.
        GameObject rifleRow = t.Row(rifle);
        Assert.Throws<System.InvalidOperationException>(() => t.Row(pistol));
        t.Mouse.Drag(rifleRow, t.Slot(EquipType.PrimaryUse));
        // Drag already steps eight frames by itself; these five give the change more time to reach
        // the other two peers.
        t.Peers.Step(5);
        Assert.True(rifle.InUse);
        // An EquipIndex of -1 means the item is in no equipment slot, as after the refused drop in
        // the ground test.
        Assert.NotEqual(-1, rifle.EquipIndex);
        Assert.All(t.HeldOnEveryPeer(), held => Assert.Equal(TestCatalogue.Rifle, held));
        Assert.IsType<FPSWeaponEquipment>(t.Bag.FPSEquipment);

        t.Tap(KeyCode.Tab);
        Assert.False(t.Hud.IsPanelOpened(InventoryScreen.InventoryPanel));
        t.Peers.Step(1);
        Assert.True(PeerWorlds.In(t.Client, () => MouseLock.MouseLocked));

        // Key 2 is the second shortcut slot: the pistol. The rifle was given the first free slot when it came.
        Assert.Equal(0, rifle.Shortcut);
        // Keys count from one and slots from zero, so Alpha2 selects shortcut 1.
        t.Tap(KeyCode.Alpha2);
        t.Peers.Step(3);
        Assert.True(pistol.InUse);
        Assert.False(rifle.InUse);
        Assert.Equal([TestCatalogue.Pistol, TestCatalogue.Pistol, TestCatalogue.Pistol], t.HeldOnEveryPeer());

        // The wheel and the pad's shoulders walk the slots, wrapping round.
        t.Keys.Scroll(-1f);
        t.Peers.Step(3);
        // Only slots 0 and 1 are filled, so the wheel goes from the pistol in 1 to the rifle in 0,
        // and the shoulder button then brings the pistol back.
        Assert.True(rifle.InUse);
        t.Keys.Gamepad().SetButton(GamepadButton.RightShoulder, true);
        t.Peers.Step(2);
        t.Keys.Gamepad().SetButton(GamepadButton.RightShoulder, false);
        t.Peers.Step(30);
        Assert.True(pistol.InUse);
        Assert.All(t.HeldOnEveryPeer(), held => Assert.Equal(TestCatalogue.Pistol, held));

        // An empty slot changes nothing.
        t.Tap(KeyCode.Alpha5);
        Assert.True(pistol.InUse);
    }

    /// <summary>
    /// Follows one medkit from damage to healing: the host hurts the character, the client uses the
    /// item, and every peer must agree on the result.
    /// </summary>
    [Fact]
    public void AMedkitUsedFromTheScreenHealsOnceAndIsGone()
    {
        using var t = new Table();
        // The damage is dealt to the host's copy, and the client learns of it over the network.
        // The test therefore waits until the client reads 50 before it heals.
        PeerWorlds.In(t.Peers.Host, () => PeerWorlds.CopyIn<HumanCharacter>(t.Peers.Host, t.Me).ApplyDamage(50, System.Numerics.Vector3.UnitZ, -1, 0));
        ItemCollector medkit = null!;
        PeerWorlds.In(t.Client, () => medkit = t.Bag.AddItemByItemData(t.Item(TestCatalogue.Medkit), 1, -1, -1)!);
        t.Peers.StepUntil(() => t.Me.HP == 50);

        t.Tap(KeyCode.Tab);
        t.Mouse.Click(t.Row(medkit));
        // The Use button belongs to the tooltip that the click on the row brings up, so it is
        // looked up only after that click.
        GameObject use = PeerWorlds.In(t.Client, () => TooltipUsing.Instance!.transform.Find("Use")!.gameObject);
        Assert.True(use.activeInHierarchy);
        t.Mouse.Click(use);
        t.Peers.Step(30);

        int heal = TestCatalogue.MedkitHeal;
        // 50 left plus 20 healed makes 70 on each peer.
        Assert.All(t.Peers.All, w => Assert.Equal(50 + heal, PeerWorlds.In(w, () => PeerWorlds.CopyIn<HumanCharacter>(w, t.Me).HP)));
        Assert.Equal(0, t.Do(b => b.GetItemNumByIndex(TestCatalogue.Medkit)));
        Assert.DoesNotContain(medkit, t.Bag.Items);
        // Waits another second of frames to catch a late second heal, which would show as 90 and
        // not 70.
        t.Peers.Step(60);
        Assert.Equal(50 + heal, t.Me.HP);
        Assert.False(PeerWorlds.In(t.Client, () => TooltipUsing.Instance!.gameObject.activeSelf));
    }

    [Fact]
    public void AnItemDroppedWhereItDoesNotFitStaysAndTheScreenSaysWhyAndDroppingOnTheGroundLeavesItThere()
    {
        using var t = new Table();
        ItemCollector rifle = null!;
        PeerWorlds.In(t.Client, () => rifle = t.Bag.AddItemByItemDataNoLimit(t.Item(TestCatalogue.Rifle), 1, 30, -1)!);
        t.Peers.Step(2);
        t.Tap(KeyCode.Tab);
        // The bag's text form serves as a snapshot: if it is equal after the refused drag, nothing
        // moved.
        string before = t.Do(b => b.GetItemDataText());

        t.Mouse.Drag(t.Row(rifle), t.Slot(EquipType.Head));
        Assert.Contains("does not fit", t.Notice);
        Assert.Equal(before, t.Do(b => b.GetItemDataText()));
        Assert.Equal(-1, rifle.EquipIndex);
        GameObject row = t.Row(rifle);

        // Onto the ground list: it leaves the inventory, lies in the world on every peer and is listed on the ground.
        GameObject ground = PeerWorlds.In(t.Client, () => t.Client.FindObjectOfType<GUIItemGroundLoader>()!.gameObject);
        t.Mouse.Drag(row, ground);
        t.Peers.Step(90);
        Assert.Equal(0, t.Do(b => b.GetItemNumByIndex(TestCatalogue.Rifle)));
        // Counts only live, active rifles with a network id, so what is found is the spawned
        // object; exactly one on each peer rules out duplicates.
        Assert.All(t.Peers.All, w => Assert.Single(w.FindObjectsOfType<ItemData>(), i => i.IsAlive() && i.ItemIndex == TestCatalogue.Rifle && i.gameObject.activeInHierarchy && !i.netId.IsEmpty()));
        GUIItemGroundLoader groundList = PeerWorlds.In(t.Client, () => t.Client.FindObjectOfType<GUIItemGroundLoader>()!);
        // Assert.True is used for its message, which lists the rows, the player's position and the
        // networked items when the count is wrong. The message is built on passing runs too, so
        // its expressions must not throw.
        Assert.True(groundList.Rows.Count == 1, $"{groundList.Rows.Count} rows, '{groundList.tmp}', me at {t.Me.transform.position}, items at {string.Join(";", t.Client.FindObjectsOfType<ItemData>().Where(i => !i.netId.IsEmpty()).Select(i => i.transform.position + " " + i.IsTaken + " " + i.gameObject.tag))}");
        GUIItemCollector lying = groundList.Rows[0];
        Assert.Equal(InventoryScreen.GroundType, lying.Type);

        // And back: dragged from the ground into the grid, it is picked up through the server.
        t.Mouse.Drag(lying.gameObject, PeerWorlds.In(t.Client, () => t.Client.FindObjectsOfType<GUIPlayerItemLoader>().First(l => l.isActiveAndEnabled).gameObject));
        t.Peers.Step(20);
        // The count has gone from 0 back to 1: the same kind of item is in the bag again.
        Assert.Equal(1, t.Do(b => b.GetItemNumByIndex(TestCatalogue.Rifle)));
    }

    /// <summary>
    /// Plays the screen with the pad alone. Selection is set directly in the UI system, so the test
    /// covers picking up and putting down, not the stick or d-pad moves between widgets.
    /// </summary>
    [Fact]
    public void ThePadWalksTheScreenAndPicksUpAndPutsDownWithTheFaceButtons()
    {
        using var t = new Table();
        ItemCollector rifle = null!;
        PeerWorlds.In(t.Client, () => rifle = t.Bag.AddItemByItemDataNoLimit(t.Item(TestCatalogue.Rifle), 1, 30, -1)!);
        t.Peers.Step(2);
        // Back is held for two steps and then let go, so it counts as one press and the panel does
        // not see a button still down.
        t.Keys.Gamepad().SetButton(GamepadButton.Back, true);
        t.Peers.Step(2);
        t.Keys.Gamepad().SetButton(GamepadButton.Back, false);
        t.Peers.Step(2);
        Assert.True(t.Hud.IsPanelOpened(InventoryScreen.InventoryPanel));
        UISystem ui = PeerWorlds.In(t.Client, () => UISystem.Get(t.Client));
        // Opening the panel must select something, or the pad would have no widget to start from;
        // that is the hands slot.
        Assert.Equal(t.Slot(EquipType.PrimaryUse), ui.currentSelectedGameObject);

        // Pick the rifle up from the grid and put it down on the hands slot.
        PeerWorlds.In(t.Client, () => ui.SetSelectedGameObject(t.Row(rifle)));
        Press(t, GamepadButton.South);
        // The first South press stores the row itself in Carried; the second, on a slot, puts the
        // item down and clears it to null.
        Assert.Equal(t.Row(rifle), PeerWorlds.In(t.Client, () => t.Client.FindObjectOfType<InventoryPad>()!.Carried));
        PeerWorlds.In(t.Client, () => ui.SetSelectedGameObject(t.Slot(EquipType.PrimaryUse)));
        Press(t, GamepadButton.South);
        t.Peers.Step(3);
        Assert.True(rifle.InUse);
        Assert.Null(PeerWorlds.In(t.Client, () => t.Client.FindObjectOfType<InventoryPad>()!.Carried));

        // The character stood still while the panel was open, though the pad's bottom button is also jump.
        Assert.False(t.Me.Motor!.inputJump);
    }

    /// <summary>
    /// Each rebinding is tested from both sides: the new key or button must work and the old one
    /// must do nothing. The items take slots 0 and 1 explicitly, so the expected switches are
    /// fixed.
    /// </summary>
    [Fact]
    public void AShortcutKeyAndAShoulderMovedInOptionsSwitchAndTheOpenScreenFollowsTheKeysAndALanguageSwitch()
    {
        using var t = new Table();
        ItemCollector pistol = null!;
        ItemCollector rifle = null!;
        PeerWorlds.In(t.Client, () =>
        {
            rifle = t.Bag.AddItemByItemDataNoLimit(t.Item(TestCatalogue.Rifle), 1, 30, 0)!;
            pistol = t.Bag.AddItemByItemData(t.Item(TestCatalogue.Pistol), 1, -1, 1)!;
        });
        t.Peers.Step(3);
        t.Tap(KeyCode.Tab);
        // A local function, so the label is read afresh at each call. The slot is zero-based and
        // the label is the bound key: slot 1 shows "2" at first and "7" after the change.
        string KeyOn(int slot) => PeerWorlds.In(t.Client, () =>
            t.Hud.GetComponentsInChildren<DropShortcut>().First(b => b.ShortcutIndex == slot && b.gameObject.activeInHierarchy).transform.Find("Key")!.gameObject.GetComponent<Text>()!.text);
        Text title = PeerWorlds.In(t.Client, () => t.Hud.transform.Find("Inventory/Window/Title Bar/Title")!.gameObject.GetComponent<Text>()!);
        Text close = PeerWorlds.In(t.Client, () => t.Hud.transform.Find("Inventory/Window/Title Bar/Close Hint")!.gameObject.GetComponent<Text>()!);
        Assert.Equal("2", KeyOn(1));
        Assert.Equal("Tab  close", close.text);

        // The player moves slot 2 to key 7 and the next-item action onto the pad's Y; the open screen shows it.
        PeerWorlds.In(t.Client, () => GameOptions.Of(t.Client).Change(s =>
        {
            // A binding is found by its action and input kind, so writing this entry replaces
            // Alpha2 for the slot.
            s.bindings[(GameActions.Slot(1), BindingSlot.Key)] = KeyCode.Alpha7;
            s.bindings[(GameActions.NextItem, BindingSlot.Pad)] = InputBindings.Pad(GamepadButton.North);
        }));
        t.Peers.Step(2);
        Assert.Equal("7", KeyOn(1));

        // A language switch while the screen is open: its words follow at once.
        PeerWorlds.In(t.Client, () => global::Korvo.Game.Localisation.SetLanguage("Portuguese"));
        t.Peers.Step(2);
        // The Text objects were fetched before the switch, so this also shows that the open screen
        // changes its words in place.
        Assert.Equal("INVENTÁRIO", title.text);
        Assert.Equal("Tab  fechar", close.text);
        PeerWorlds.In(t.Client, () => global::Korvo.Game.Localisation.SetLanguage("English"));
        t.Tap(KeyCode.Tab);

        t.Tap(KeyCode.Alpha2);
        t.Peers.Step(3);
        // The pistol has not been held yet, so it would be in use here if the old key 2 still
        // worked.
        Assert.False(pistol.InUse);
        t.Tap(KeyCode.Alpha7);
        t.Peers.Step(3);
        Assert.True(pistol.InUse);
        Assert.All(t.HeldOnEveryPeer(), held => Assert.Equal(TestCatalogue.Pistol, held));

        // The right shoulder no longer walks the slots; Y does.
        Press(t, GamepadButton.RightShoulder);
        // The long wait gives a wrong switch time to show before the pistol is checked.
        t.Peers.Step(30);
        Assert.True(pistol.InUse);
        Press(t, GamepadButton.North);
        t.Peers.Step(30);
        // From slot 1 the next filled slot is 0, reached by wrapping round past the empty ones.
        Assert.True(rifle.InUse);
    }

    /// <summary>
    /// One panel replaces the other, so unlike closing the inventory with Tab the mouse must stay
    /// free at the end.
    /// </summary>
    [Fact]
    public void TheInventorysCraftingButtonNamesItsKeyAndOpensCraftingInItsPlace()
    {
        using var t = new Table();
        t.Tap(KeyCode.Tab);
        GameObject craft = PeerWorlds.In(t.Client, () => t.Hud.transform.Find("Inventory/Window/Open Crafting")!.gameObject);
        Assert.Equal("CRAFTING  (K)", PeerWorlds.In(t.Client, () => craft.GetComponentInChildren<Text>()!.text));
        t.Mouse.Click(craft);
        t.Peers.Step(2);
        Assert.True(t.Hud.IsPanelOpened(PlayerInputController.CraftingPanel));
        Assert.False(t.Hud.IsPanelOpened(InventoryScreen.InventoryPanel));
        Assert.False(PeerWorlds.In(t.Client, () => MouseLock.MouseLocked));
    }

    /// <summary>
    /// The step after the release matters: without it a second Press in a row could look like one
    /// long hold. Callers add further steps when the effect has to reach other peers.
    /// </summary>
    private static void Press(Table t, GamepadButton button)
    {
        t.Keys.Gamepad().SetButton(button, true);
        t.Peers.Step(1);
        t.Keys.Gamepad().SetButton(button, false);
        t.Peers.Step(1);
    }
}
