using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Match;

namespace Korvo.Game.UI;

/// <summary>
/// The in-game screen and its panels (all closed at start). Each frame it decides whether the player is in play
/// (a live human character and no panel open that takes the pointer) and from that locks or releases the
/// pointer and shows or hides the touch controls and the minimap.
/// </summary>
public class PlayerHUDCanvas : PanelsManager, IInfoDisplay, IStockScreen
{
    public const string InventoryTradePanel = "InventoryTrade";

    /// <summary>How long the look-at label stays up after the last <see cref="ShowInfo"/>.</summary>
    public const float InfoHoldSeconds = 0.1f;

    /// <summary>The list that shows another inventory (a box or a trade partner).</summary>
    public IStockItemLoader? SecondItemLoader;

    /// <summary>The root of the in-play display; its size is the reference for screen placement.</summary>
    public RectTransform? Canvas;

    public ValueBar? HPbar;

    /// <summary>Shows the human character's pills.</summary>
    public ValueBar? WaterBar;

    /// <summary>The minimap's root, shown only while in play.</summary>
    public GameObject? MiniMap;

    public Minimap? Map;

    /// <summary>The equipped item's information text (rounds).</summary>
    public Text? AmmoText;

    /// <summary>The crosshair, driven by the held item's crosshair.</summary>
    public Image? Crosshair;

    /// <summary>The hit mark shown briefly after the local player's shot has damaged something.</summary>
    public Image? CrosshairHit;

    /// <summary>The zoomed crosshair shown while aiming through a scope.</summary>
    public Image? CrosshairScope;

    /// <summary>A label the scene may use; the game never writes it.</summary>
    public Text? GameTime;

    /// <summary>The shared drag icon of the inventory screens.</summary>
    public Image? ImageDrag;

    /// <summary>The kill popup shown on the killer's screen.</summary>
    public KillFeedPopup? KillFeed;

    /// <summary>The players-alive line.</summary>
    public Text? AliveText;

    public IEquippedShortcuts? Equipped;
    public IEquippedShortcuts? Equipped2;

    /// <summary>The look-at information label.</summary>
    public Text? Info;

    public bool isShowinfo;
    public float timeInfo;

    /// <summary>The "processing" indicator shown while the lobby waits for an answer or counts down.</summary>
    public GameObject? ProcessPopup;

    /// <summary>The root of the on-screen touch controls.</summary>
    public GameObject? MobileController;

    /// <summary>This frame's decision: a live human character and no panel open that takes the pointer.</summary>
    public bool inPlay { get; private set; }

    private PanelInstance? closingAtStart;

    protected override void Awake()
    {
        Korvo.Hud = this;
        if (Pages.Count > 0 && Pages[0] is { } first)
        {
            currentPanel = null;
            first.OpenPanel(false);
            closingAtStart = first;
        }
    }

    // Routines cannot start while the display is still waking up, so the first page's delayed disabling waits
    // for Start.
    protected override void Start()
    {
        if (closingAtStart.IsAlive())
        {
            StartRoutine(DisablePanelDeleyed(closingAtStart));
        }

        closingAtStart = null;
    }

    public void ResetAllHud()
    {
        Equipped?.RestEquipShortcut();
        Equipped2?.RestEquipShortcut();
        CloseAllPanels();
    }

    /// <summary>Shows or hides <see cref="ProcessPopup"/> when there is one.</summary>
    public void ShowProcessing(bool shown)
    {
        if (ProcessPopup.IsAlive())
        {
            ProcessPopup.SetActive(shown);
        }
    }

    /// <summary>Shows <paramref name="info"/> where <paramref name="position"/> is seen, for as long as the calls go on.</summary>
    public void ShowInfo(string info, Vector3 position)
    {
        if (!Info.IsAlive())
        {
            return;
        }

        isShowinfo = true;
        if (!Info.gameObject.activeSelf)
        {
            Info.gameObject.SetActive(true);
        }

        Info.rectTransform.anchoredPosition = GetWorldSpaceUIposition(position);
        Info.text = info;
        timeInfo = CurrentWorld.Time.time;
    }

    /// <summary>The point on <see cref="Canvas"/>, from its centre, where a world position is seen; (0, 0) without a main camera.</summary>
    public Vector2 GetWorldSpaceUIposition(Vector3 position)
    {
        if (Camera.main is not { } camera || !camera.IsAlive())
        {
            return Vector2.Zero;
        }

        Vector3 viewport = camera.WorldToViewportPoint(position);
        Vector2 size = Canvas.IsAlive() ? Canvas.rect.size : Vector2.Zero;
        return new Vector2((viewport.X * size.X) - (size.X * 0.5f), (viewport.Y * size.Y) - (size.Y * 0.5f));
    }

    /// <summary>A toggle: closes the trade panel when open, otherwise fills it with <paramref name="inventory"/> and opens it.</summary>
    public void OpenSecondInventory(CharacterInventory inventory, string type)
    {
        if (IsPanelOpened(InventoryTradePanel))
        {
            ClosePanelByName(InventoryTradePanel);
            return;
        }

        SecondItemLoader?.OpenInventory(inventory, type);
        OpenPanelByName(InventoryTradePanel);
    }

    public void CloseSecondInventory() => ClosePanelByName(InventoryTradePanel);

    protected override void Update() => Refresh();

    /// <summary>The per-frame decisions.</summary>
    public void Refresh()
    {
        if (Korvo.playerManager is not { } players || !players.IsAlive() || !Canvas.IsAlive())
        {
            return;
        }

        bool play = false;
        CharacterSystem? character = players.PlayingCharacter;
        if (character.IsAlive() && character.IsAlive)
        {
            if (character is HumanCharacter human)
            {
                ShowHuman(human);
                play = true;
            }

            ShowAlive();
        }
        else
        {
            SetActive(Canvas.gameObject, false);
            Hide(Crosshair);
            Hide(CrosshairHit);
            Hide(CrosshairScope);
        }

        if (IsBlockingPanelOpen())
        {
            play = false;
        }

        inPlay = play;
        SetActive(MobileController, play);
        SetActive(MiniMap, play);
        MouseLock.MouseLocked = play;

        if (Info.IsAlive())
        {
            SetActive(Info.gameObject, isShowinfo);
            if (CurrentWorld.Time.time >= timeInfo + InfoHoldSeconds)
            {
                isShowinfo = false;
            }
        }
    }

    /// <summary>Whether a page that frees the pointer is open.</summary>
    public bool IsBlockingPanelOpen()
    {
        foreach (PanelInstance? page in Pages)
        {
            if (page.IsAlive() && !page.LockMouse && page.gameObject.activeSelf)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowHuman(HumanCharacter human)
    {
        Equipped?.UpdateEquippedShortcut();
        Equipped2?.UpdateEquippedShortcut();
        SetActive(Canvas!.gameObject, true);
        if (Map.IsAlive())
        {
            Map.Player = human.gameObject;
        }

        if (HPbar.IsAlive())
        {
            HPbar.Value = human.HP;
            HPbar.ValueMax = human.HPmax;
        }

        if (WaterBar.IsAlive())
        {
            WaterBar.Value = human.Pill;
            WaterBar.ValueMax = human.PillMax;
        }

        if (AmmoText.IsAlive() && human.inventory is { } inventory && inventory.IsAlive() && inventory.FPSEquipment is { } equipment && equipment.IsAlive())
        {
            AmmoText.text = equipment.Info;
        }
    }

    private void ShowAlive()
    {
        if (AliveText.IsAlive() && Korvo.NetworkGameplay is { } round && round.IsAlive())
        {
            AliveText.text = round.PlayersAlive.ToString(CultureInfo.InvariantCulture) + " " + Localisation.GetString("Alive");
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target.IsAlive() && target.activeSelf != active)
        {
            target.SetActive(active);
        }
    }

    private static void Hide(Image? image)
    {
        if (image.IsAlive())
        {
            image.enabled = false;
        }
    }
}
