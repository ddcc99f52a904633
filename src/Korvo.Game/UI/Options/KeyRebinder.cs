using System.Collections.Generic;
using Korvo.Engine.Input;

namespace Korvo.Game.UI.Options;

/// <summary>
/// Press-a-key rebinding: an action waits for a key; the next fitting key is bound to it. A key another action
/// uses is moved only after the player confirms, as that action is left unbound; Escape cancels.
/// </summary>
public sealed class KeyRebinder(GameOptions options)
{
    public RebindableAction? waiting { get; private set; }

    public BindingSlot slot { get; private set; }

    /// <summary>While a confirmation is asked: the key offered and the action that has it now.</summary>
    public KeyCode pendingKey { get; private set; }

    public RebindableAction? pendingOwner { get; private set; }

    public bool isWaiting => waiting is not null && pendingOwner is null;

    public void Begin(RebindableAction action, BindingSlot wantedSlot)
    {
        if (!action.rebindable || (wantedSlot == BindingSlot.Pad && !action.hasPadSlot))
        {
            return;
        }
        waiting = action;
        slot = wantedSlot;
        pendingOwner = null;
        pendingKey = KeyCode.None;
    }

    public void Cancel()
    {
        waiting = null;
        pendingOwner = null;
        pendingKey = KeyCode.None;
    }

    public RebindResult Offer(KeyCode key)
    {
        if (!isWaiting)
        {
            return RebindResult.Ignored;
        }
        if (key is KeyCode.Escape || key == InputBindings.Pad(GamepadButton.Start))
        {
            Cancel();
            return RebindResult.Cancelled;
        }
        if (key == KeyCode.None || !InputActionTable.Fits(slot, key))
        {
            return RebindResult.Ignored;
        }
        InputBindings table = options.BuildBindings();
        List<RebindableAction> users = InputActionTable.UsersOf(table, key, slot, waiting);
        if (users.Count > 0)
        {
            pendingKey = key;
            pendingOwner = users[0];
            return RebindResult.NeedsConfirmation;
        }
        Assign(waiting!, slot, key, null);
        return RebindResult.Assigned;
    }

    /// <summary>The player agreed: the key moves and its old owner is left unbound.</summary>
    public void Confirm()
    {
        if (waiting is { } action && pendingOwner is { } owner)
        {
            Assign(action, slot, pendingKey, owner);
        }
    }

    private void Assign(RebindableAction action, BindingSlot where, KeyCode key, RebindableAction? unbind)
    {
        options.Change(s =>
        {
            s.bindings[(action.name, where)] = key;
            if (unbind is not null)
            {
                s.bindings[(unbind.name, where)] = KeyCode.None;
            }
        });
        Cancel();
    }

    /// <summary>Every action's keys back to the defaults.</summary>
    public void ResetBindings()
    {
        Cancel();
        options.Change(s => s.bindings.Clear());
    }
}
