using System;
using System.Collections.Generic;
using System.Security.Cryptography;

namespace Korvo.Engine.Net.Transport;

/// <summary>
/// Counts the connections each address holds and the connections it opened in the last minute, so a server can
/// refuse floods from one host. The per-minute counts live in a fixed-size sketch (two rows of counters, a key's
/// estimate is the smaller of its two): each request costs the same however many addresses a flood comes from,
/// and memory never grows. Collisions can only over-count, so an address is never let past its limit; with
/// thousands of counters an honest host shares its cells with a handful of others at most.
/// </summary>
internal sealed class ConnectionGate
{
    private const double Window = 60.0;
    private const int Width = 16384;

    private readonly Dictionary<string, int> _held = new();
    private readonly int[] _counts = new int[Width * 2];
    private readonly int[] _epochs = new int[Width * 2];
    private readonly int _seedA;
    private readonly int _seedB;

    public ConnectionGate()
    {
        // Seeds an attacker cannot know, so it cannot pick addresses that all land in an honest host's cells.
        _seedA = RandomNumberGenerator.GetInt32(int.MaxValue);
        _seedB = RandomNumberGenerator.GetInt32(int.MaxValue);
    }

    /// <summary>Addresses that hold at least one connection.</summary>
    public int AddressesHeld => _held.Count;

    /// <summary>
    /// Takes a place for one more connection from <paramref name="address"/> when it holds fewer than the per-address
    /// limit and opened fewer than the per-minute limit; the caller releases it with <see cref="Release"/>.
    /// </summary>
    public bool TryAdmit(string address, NetworkLimits limits, double now)
    {
        _held.TryGetValue(address, out int count);
        if (count >= limits.MaxConnectionsPerAddress)
        {
            return false;
        }

        int epoch = (int)Math.Floor(now / Window);
        int a = Cell(address, _seedA, 0);
        int b = Cell(address, _seedB, 1);
        if (Math.Min(Current(a, epoch), Current(b, epoch)) >= limits.MaxConnectsPerAddressPerMinute)
        {
            return false;
        }

        _counts[a]++;
        _counts[b]++;
        _held[address] = count + 1;
        return true;
    }

    public void Release(string address)
    {
        if (_held.TryGetValue(address, out int count))
        {
            if (count <= 1)
            {
                _held.Remove(address);
            }
            else
            {
                _held[address] = count - 1;
            }
        }
    }

    public void Clear()
    {
        _held.Clear();
        Array.Clear(_counts);
        Array.Clear(_epochs);
    }

    private static int Cell(string address, int seed, int row) =>
        (row * Width) + (int)((uint)HashCode.Combine(seed, address) % Width);

    /// <summary>The cell's count in this window; a count from an older window no longer counts.</summary>
    private int Current(int cell, int epoch)
    {
        if (_epochs[cell] != epoch)
        {
            _epochs[cell] = epoch;
            _counts[cell] = 0;
        }

        return _counts[cell];
    }
}
