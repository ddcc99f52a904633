using System.Collections.Generic;

namespace Korvo.Engine.Net.Transport;

/// <summary>Counts live connections in all and per address, so a server can refuse floods from one host.</summary>
internal sealed class ConnectionGate
{
    private readonly Dictionary<string, int> _perAddress = new();
    private int _total;

    public bool TryAdmit(string address, NetworkLimits limits)
    {
        _perAddress.TryGetValue(address, out int count);
        if (_total >= limits.MaxConnections || count >= limits.MaxConnectionsPerAddress)
        {
            return false;
        }

        _perAddress[address] = count + 1;
        _total++;
        return true;
    }

    public void Release(string address)
    {
        if (_perAddress.TryGetValue(address, out int count))
        {
            if (count <= 1)
            {
                _perAddress.Remove(address);
            }
            else
            {
                _perAddress[address] = count - 1;
            }

            _total--;
        }
    }

    public void Clear()
    {
        _perAddress.Clear();
        _total = 0;
    }
}
