using System;
using System.Collections.Generic;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Korvo.Engine.Net.Discovery;

/// <summary>The addresses other machines on the local network reach this one at (IPv4, interfaces that are up, loopback left out).</summary>
public static class LocalAddresses
{
    public static IReadOnlyList<string> OnLocalNetwork()
    {
        var found = new List<string>();
        try
        {
            foreach (NetworkInterface adapter in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (adapter.OperationalStatus != OperationalStatus.Up || adapter.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }
                foreach (UnicastIPAddressInformation unicast in adapter.GetIPProperties().UnicastAddresses)
                {
                    IPAddress address = unicast.Address;
                    if (address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address))
                    {
                        string text = address.ToString();
                        if (!found.Contains(text))
                        {
                            found.Add(text);
                        }
                    }
                }
            }
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // No interface list on this platform: the lobby then shows only the port.
        }
        return found;
    }
}
