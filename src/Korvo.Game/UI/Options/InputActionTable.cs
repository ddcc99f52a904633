using System.Collections.Generic;
using Korvo.Engine.Input;
using Korvo.Game.Control;

namespace Korvo.Game.UI.Options;

/// <summary>
/// The actions a player can rebind, and where each one's key and pad button sit in the input bindings table: an
/// action's key is the first key row of its name (for movement, one end of it), its pad button the second.
/// </summary>
public static class InputActionTable
{
    public static readonly IReadOnlyList<RebindableAction> Actions =
    [
        new("MoveForward", "ActionMoveForward", GameActions.Vertical, AxisSide.Positive),
        new("MoveBack", "ActionMoveBack", GameActions.Vertical, AxisSide.Negative),
        new("MoveLeft", "ActionMoveLeft", GameActions.Horizontal, AxisSide.Negative),
        new("MoveRight", "ActionMoveRight", GameActions.Horizontal, AxisSide.Positive),
        new(GameActions.Jump, "ActionJump", GameActions.Jump),
        new("Fire", "ActionFire", GameActions.Fire, fixedPadKey: "RightTrigger"),
        new("Aim", "ActionAim", GameActions.Aim, fixedPadKey: "LeftTrigger"),
        new(GameActions.Crouch, "ActionCrouch", GameActions.Crouch),
        new(GameActions.Sprint, "ActionSprint", GameActions.Sprint),
        new(GameActions.Use, "ActionUse", GameActions.Use),
        new(GameActions.Reload, "ActionReload", GameActions.Reload),
        new(GameActions.View, "ActionView", GameActions.View),
        new(GameActions.SideView, "ActionSideView", GameActions.SideView),
        new(GameActions.Inventory, "ActionInventory", GameActions.Inventory),
        new(GameActions.Craft, "ActionCraft", GameActions.Craft),
        new(GameActions.Map, "ActionMap", GameActions.Map),
        new(GameActions.Scoreboard, "ActionScoreboard", GameActions.Scoreboard),
        new(GameActions.Trade, "ActionTrade", GameActions.Trade),
        new(GameActions.Slot(0), "ActionSlot1", GameActions.Slot(0)),
        new(GameActions.Slot(1), "ActionSlot2", GameActions.Slot(1)),
        new(GameActions.Slot(2), "ActionSlot3", GameActions.Slot(2)),
        new(GameActions.Slot(3), "ActionSlot4", GameActions.Slot(3)),
        new(GameActions.Slot(4), "ActionSlot5", GameActions.Slot(4)),
        new(GameActions.NextItem, "ActionNextItem", GameActions.NextItem, keyOptional: true),
        new(GameActions.PreviousItem, "ActionPreviousItem", GameActions.PreviousItem, keyOptional: true),
        new(GameActions.Menu, "ActionMenu", GameActions.Menu, rebindable: false),
    ];

    public static RebindableAction? Find(string name)
    {
        foreach (RebindableAction action in Actions)
        {
            if (action.name == name)
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>The key or pad button bound to the action in <paramref name="table"/> (None when unbound or absent).</summary>
    public static KeyCode Get(InputBindings table, RebindableAction action, BindingSlot slot)
    {
        InputBinding? row = Row(table, action, slot);
        if (row is null)
        {
            return KeyCode.None;
        }
        return action.side == AxisSide.Negative ? row.negative : row.positive;
    }

    /// <summary>Binds the action's slot to <paramref name="key"/> (None unbinds it); false when the table has no such row.</summary>
    public static bool Set(InputBindings table, RebindableAction action, BindingSlot slot, KeyCode key)
    {
        InputBinding? row = Row(table, action, slot);
        if (row is null)
        {
            return false;
        }
        if (action.side == AxisSide.Negative)
        {
            row.negative = key;
        }
        else
        {
            row.positive = key;
        }
        return true;
    }

    public static bool IsPadButton(KeyCode key) => key >= KeyCode.JoystickButton0 && key <= KeyCode.JoystickButton0 + (int)GamepadButton.Guide;

    /// <summary>Whether <paramref name="key"/> may go in <paramref name="slot"/>: pad buttons in the pad slot, any other key in the key slot.</summary>
    public static bool Fits(BindingSlot slot, KeyCode key) =>
        key == KeyCode.None || (slot == BindingSlot.Pad ? IsPadButton(key) : key > KeyCode.None && !IsPadButton(key) && System.Enum.IsDefined(key));

    /// <summary>The other actions bound to <paramref name="key"/> in the same kind of slot.</summary>
    public static List<RebindableAction> UsersOf(InputBindings table, KeyCode key, BindingSlot slot, RebindableAction? except = null)
    {
        var users = new List<RebindableAction>();
        if (key == KeyCode.None)
        {
            return users;
        }
        foreach (RebindableAction action in Actions)
        {
            if (action != except && Get(table, action, slot) == key)
            {
                users.Add(action);
            }
        }
        return users;
    }

    private static InputBinding? Row(InputBindings table, RebindableAction action, BindingSlot slot)
    {
        if (slot == BindingSlot.Pad && !action.hasPadSlot)
        {
            return null;
        }
        int wanted = slot == BindingSlot.Key ? 0 : 1;
        int seen = 0;
        foreach (InputBinding row in table.bindings)
        {
            if (row.name == action.binding && row.source == InputSource.Keys)
            {
                if (seen == wanted)
                {
                    return row;
                }
                seen++;
            }
        }
        return null;
    }
}
