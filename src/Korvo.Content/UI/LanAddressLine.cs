/*
 * Writes the line with this machine's local addresses and the port, rebuilding the whole text on
 * each Refresh.
 */
using System.Collections.Generic;
using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Discovery;
using Korvo.Engine.UI;
using Korvo.Game;

namespace Korvo.Content.UI;

/// <summary>The host's lobby line for a local-network game: the addresses and the port friends join with.</summary>
public sealed class LanAddressLine : SettingsFollower
{
    public Text? label;

    public override void Refresh()
    {
        if (label == null)
        {
            return;
        }
        // The network's own port counts only while it is alive; otherwise 7777 is shown.
        int port = Korvo.Game.Korvo.gameNetwork is { } network && network.IsAlive() ? network.networkPort : 7777;
        IReadOnlyList<string> addresses = LocalAddresses.OnLocalNetwork();
        // The two texts number their arguments differently: the port is {1} after the addresses,
        // but {0} when there are none.
        label.text = addresses.Count > 0
            ? string.Format(CultureInfo.CurrentCulture, Localisation.GetString("LanAddresses"), string.Join(", ", addresses), port)
            : string.Format(CultureInfo.CurrentCulture, Localisation.GetString("LanNoAddress"), port);
    }
}
