/*
 * Keeps the options controls in step with the settings and runs the press-a-key rebinding.
 * Enabling subscribes Refresh to settings and language changes, then shows the remembered tab;
 * disabling unsubscribes, ends the wait and hides the question. BeginRebind puts the rebinder into
 * waiting, and Update then offers it the pressed keys until one is assigned, cancels, or needs the
 * question. ConfirmRebind and CancelRebind answer that question and finish in CloseQuestion, which
 * redraws through Refresh.
 */
using System;
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.UI.Options;

namespace Korvo.Content.UI;

/// <summary>
/// The Options screen at run time: one page per tab, every control showing the current settings (again after
/// each change and each language switch), press-a-key rebinding with its question before an action is left
/// unbound, and a status line for what the player must be told.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public readonly List<GameObject> pages = new();
    public readonly List<Button> tabs = new();
    /// <summary>
    /// Refresh runs these in list order before it writes the status line, so one added later first
    /// takes effect at the next Refresh.
    /// </summary>
    public readonly List<Action> refreshers = new();
    public Text? status;
    public GameObject? confirm;
    public Text? confirmText;
    public Selectable? confirmFirst;
    /// <summary>
    /// Kept while the screen is disabled, so OnEnable reopens the page that was last shown.
    /// </summary>
    public int tab;

    [NonSerialized]
    private KeyRebinder? _rebinder;

    [NonSerialized]
    private GameOptions? _options;

    /// <summary>
    /// The table that was subscribed to, kept so OnDisable unsubscribes from that same object even
    /// if Localisation.Table returns another by then.
    /// </summary>
    [NonSerialized]
    private LocalisationTable? _table;

    /// <summary>
    /// Status text of lower rank: Refresh shows it only while Options.message is empty.
    /// </summary>
    [NonSerialized]
    private string _note = string.Empty;

    [NonSerialized]
    private Selectable? _waitingButton;

    public KeyRebinder rebinder => _rebinder ??= new KeyRebinder(Options);

    private GameOptions Options => _options ??= GameOptions.Current;

    protected override void OnEnable()
    {
        Options.Changed += Refresh;
        _table = Localisation.Table;
        _table.LanguageChanged += Refresh;
        _note = string.Empty;
        ShowTab(tab);
    }

    protected override void OnDisable()
    {
        Options.Changed -= Refresh;
        if (_table is not null)
        {
            _table.LanguageChanged -= Refresh;
        }
        EndWaiting();
        confirm?.SetActive(false);
    }

    public void ShowTab(int index)
    {
        // With three pages, 5 becomes 2 and -1 becomes 0. The inner Max matters when there are no
        // pages: an upper bound of -1 would make Math.Clamp throw.
        tab = Math.Clamp(index, 0, Math.Max(0, pages.Count - 1));
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == tab);
        }
        for (int i = 0; i < tabs.Count; i++)
        {
            SetKind(tabs[i], i == tab ? ButtonKind.Primary : ButtonKind.Normal);
        }
        Refresh();
    }

    /// <summary>Shows a button as the chosen one (amber) or a plain one.</summary>
    public static void SetKind(Button button, ButtonKind kind)
    {
        button.colors = MenuWidgets.ColorsFor(kind);
        if (button.GetComponent<MenuButtonLook>() is { } look)
        {
            look.kind = kind;
            if (look.caption != null)
            {
                // The shadow is written for both outcomes because a tab button changes kind back
                // and forth as tabs are switched.
                look.caption.shadowColor = kind == ButtonKind.Primary ? Color.clear : MenuStyle.Shadow;
            }
        }
    }

    /// <summary>Starts waiting for a key (or pad button) for the action; the row's button says so.</summary>
    public void BeginRebind(RebindableAction action, BindingSlot slot, Selectable from)
    {
        rebinder.Begin(action, slot);
        // The capture flag and the prompt are set only if Begin really left the rebinder waiting,
        // so they are not raised with no wait to end them.
        if (rebinder.isWaiting)
        {
            _waitingButton = from;
            Options.capturingKeys = true;
            _note = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localisation.GetString(slot == BindingSlot.Pad ? "PressPadButton" : "PressKey"),
                Localisation.GetString(action.labelKey));
        }
        Refresh();
    }

    /// <summary>
    /// Action and slot must both match, so waiting on an action's pad slot does not mark its other
    /// slots.
    /// </summary>
    public bool IsWaitingFor(RebindableAction action, BindingSlot slot) => rebinder.isWaiting && rebinder.waiting == action && rebinder.slot == slot;

    public void ConfirmRebind()
    {
        rebinder.Confirm();
        CloseQuestion();
    }

    public void CancelRebind()
    {
        rebinder.Cancel();
        CloseQuestion();
    }

    public void ResetBindings()
    {
        rebinder.ResetBindings();
        _note = Localisation.GetString("BindingsReset");
        Refresh();
    }

    public void ResetAll()
    {
        EndWaiting();
        Options.ResetToDefaults();
        _note = Localisation.GetString("OptionsReset");
        Refresh();
    }

    protected override void Update()
    {
        if (confirm is { activeSelf: true })
        {
            // Escape (or the pad's back) on the question keeps the key where it was.
            if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(InputBindings.Pad(GamepadButton.East)))
            {
                CancelRebind();
            }
            // Returning here keeps keys pressed while the question is open from being offered as
            // bindings.
            return;
        }
        if (!rebinder.isWaiting)
        {
            return;
        }
        foreach (KeyCode key in InputSystem.Of(CurrentWorld).KeysDown())
        {
            // Read before Offer, so the question and the log line can name the action even if
            // Offer ends the wait.
            RebindableAction action = rebinder.waiting!;
            RebindResult result = rebinder.Offer(key);
            if (result == RebindResult.Ignored)
            {
                continue;
            }
            if (result == RebindResult.NeedsConfirmation)
            {
                Ask(action);
            }
            else
            {
                CurrentWorld.Log.Info(result == RebindResult.Assigned ? $"Options: {action.name} bound to {key}" : "Options: rebinding cancelled");
                _note = string.Empty;
                EndWaiting();
                Refresh();
            }
            // The first key that is not ignored settles this frame; a second key pressed in the
            // same frame is not offered.
            break;
        }
    }

    public void Refresh()
    {
        foreach (Action refresh in refreshers)
        {
            refresh();
        }
        if (status != null)
        {
            status.text = Options.message.Length > 0 ? Options.message : _note;
            status.color = Options.message.Length > 0 ? MenuStyle.Danger : MenuStyle.TextDim;
        }
    }

    private void Ask(RebindableAction action)
    {
        // With no dialog to show or no owner to name, the question could not be answered, so the
        // pending rebind is cancelled instead.
        if (confirm == null || confirmText == null || rebinder.pendingOwner is not { } owner)
        {
            rebinder.Cancel();
            EndWaiting();
            return;
        }
        // Translations must keep this numbering: {0} is the key, {1} the action that owns it, {2}
        // the action being rebound.
        confirmText.text = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localisation.GetString("RebindQuestion"),
            KeyNames.Of(rebinder.pendingKey), Localisation.GetString(owner.labelKey), Localisation.GetString(action.labelKey));
        confirm.SetActive(true);
        if (confirmFirst != null)
        {
            UISystem.Get(CurrentWorld).SetSelectedGameObject(confirmFirst.gameObject);
        }
    }

    private void CloseQuestion()
    {
        confirm?.SetActive(false);
        // Cleared before Refresh, or the press-a-key prompt would stay in the status line after
        // the answer.
        _note = string.Empty;
        EndWaiting();
        Refresh();
    }

    private void EndWaiting()
    {
        if (_options is not null)
        {
            _options.capturingKeys = false;
        }
        // The button may have been destroyed or hidden during the wait, so it gets the selection
        // back only if it is alive and active.
        if (_waitingButton.IsAlive() && _waitingButton.isActiveAndEnabled && world is { } w)
        {
            UISystem.Get(w).SetSelectedGameObject(_waitingButton.gameObject);
        }
        _waitingButton = null;
    }
}
