/*
 * Decides whether an address may open another connection, by total live connections, live
 * connections per address, and admissions per address within a sliding window. TryAdmit books a
 * slot and Release gives it back, so each admitted connection needs exactly one Release. Release
 * leaves the admission history alone, so quick reconnects still use up the allowance.
 */
using System.Collections.Generic;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// Counts live connections in all and per address, and recent admissions per address, so a server can refuse
/// floods from one host.
/// </summary>
internal sealed class ConnectionGate
{
    private const double Window = 60.0;

    private readonly Dictionary<string, int> _perAddress = new();
    private readonly Dictionary<string, Queue<double>> _recent = new();
    private int _total;

    public bool TryAdmit(string address, NetworkLimits limits, double now)
    {
        _perAddress.TryGetValue(address, out int count);
        if (_total >= limits.MaxConnections || count >= limits.MaxConnectionsPerAddress)
        {
            return false;
        }

        Queue<double> recent = Recent(address, now);
        if (recent.Count >= limits.MaxConnectsPerAddressPerMinute)
        {
            return false;
        }

        // Reached only once all three limits pass, so refused attempts do not count as admissions.
        recent.Enqueue(now);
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

            // Lowered only for an address that holds a slot, so a Release after Clear cannot drive
            // the total below zero.
            _total--;
        }
    }

    public void Clear()
    {
        _perAddress.Clear();
        _recent.Clear();
        _total = 0;
    }

    private Queue<double> Recent(string address, double now)
    {
        if (_recent.Count > 4096)
        {
            // Forget addresses whose admissions are all older than the window.
            foreach (KeyValuePair<string, Queue<double>> pair in new List<KeyValuePair<string, Queue<double>>>(_recent))
            {
                if (pair.Value.Count == 0 || now - pair.Value.Peek() > Window)
                {
                    _recent.Remove(pair.Key);
                }
            }
        }

        if (!_recent.TryGetValue(address, out Queue<double>? queue))
        {
            queue = new Queue<double>();
            _recent[address] = queue;
        }

        // Times are queued in order, so the expired ones sit at the front. At 100, an admission at
        // 39 is dropped and one at 40 stays.
        while (queue.Count > 0 && now - queue.Peek() > Window)
        {
            queue.Dequeue();
        }

        return queue;
    }
}
