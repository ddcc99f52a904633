/*
 * Links the connection panel's input fields to the network manager's settings. Enabling the panel
 * copies the current values into the widgets, and each setter writes one field's text back to the
 * manager. The manager holds the values and the panel keeps no copy, so edits take effect only
 * when a later host, join or room search reads them. With no live manager, both directions do
 * nothing.
 */
using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.UI;

namespace Korvo.Game.Network;

/// <summary>The connection panel: edits the address, port, room name, room filter and password of the network manager.</summary>
public class ConnectionInfo : Behaviour
{
    public InputField? PortText;
    public InputField? PaasswordText;
    public InputField? ServerIPText;
    public InputField? ServerNameText;
    public InputField? ServerNameFillterText;
    public Text? MapSelect;

    protected override void OnEnable()
    {
        if (Network() is not { } network)
        {
            return;
        }
        // The map label shows the level manager's display name, or the raw scene name when no
        // level manager is alive.
        if (MapSelect != null && MainMenuManager.Live is { } menu)
        {
            MapSelect.text = Korvo.levelManager is { } levels && levels.IsAlive() ? levels.DisplayName(menu.SceneStart) : menu.SceneStart;
        }
        // The fields are filled without notifying, so showing stored values is not taken for an
        // edit by the player.
        PortText?.SetTextWithoutNotify(network.networkPort.ToString(CultureInfo.InvariantCulture));
        ServerIPText?.SetTextWithoutNotify(network.networkAddress);
        ServerNameText?.SetTextWithoutNotify(network.matchName);
        ServerNameFillterText?.SetTextWithoutNotify(network.HostNameFillter);
        PaasswordText?.SetTextWithoutNotify(network.HostPassword);
    }

    public void SetServerIP(InputField field)
    {
        if (Network() is { } network)
        {
            network.networkAddress = field.text;
        }
    }

    /// <summary>A text that is not a whole number leaves the port as it was.</summary>
    public void SetPort(InputField field)
    {
        if (Network() is { } network && int.TryParse(field.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int port))
        {
            network.networkPort = port;
        }
    }

    public void SetServerName(InputField field)
    {
        if (Network() is { } network)
        {
            network.matchName = field.text;
        }
    }

    public void SetServerNameFillter(InputField field)
    {
        if (Network() is { } network)
        {
            network.HostNameFillter = field.text;
        }
    }

    public void SetPassword(InputField field)
    {
        if (Network() is { } network)
        {
            network.HostPassword = field.text;
        }
    }

    /// <summary>
    /// Turns a destroyed manager into null, so callers need just one null check.
    /// </summary>
    private static GameNetwork? Network() => Korvo.gameNetwork is { } network && network.IsAlive() ? network : null;
}
