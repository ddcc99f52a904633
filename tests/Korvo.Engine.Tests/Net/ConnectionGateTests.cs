using System;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Tests.Net;

public class ConnectionGateTests
{
    [Fact]
    public void AFloodOfNewAddressesCostsNoMemoryAndStillCountsEachAddress()
    {
        var gate = new ConnectionGate();
        var limits = new NetworkLimits();
        string[] addresses = new string[200_000];
        for (int i = 0; i < addresses.Length; i++)
        {
            addresses[i] = "127." + (i >> 16) + "." + ((i >> 8) & 255) + "." + (i & 255);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        int refused = 0;
        for (int i = 0; i < addresses.Length; i++)
        {
            if (gate.TryAdmit(addresses[i], limits, now: i * 0.0001))
            {
                gate.Release(addresses[i]);
            }
            else
            {
                refused++;
            }
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated for 200,000 new addresses");
        Assert.Equal(0, refused);
        Assert.Equal(0, gate.AddressesHeld);

        // One address reconnecting in a loop is still cut at its limit, and let in again a minute later.
        for (int i = 0; i < limits.MaxConnectsPerAddressPerMinute; i++)
        {
            Assert.True(gate.TryAdmit("127.9.9.9", limits, 100));
            gate.Release("127.9.9.9");
        }

        Assert.False(gate.TryAdmit("127.9.9.9", limits, 100));
        Assert.True(gate.TryAdmit("127.9.9.9", limits, 161));
    }
}
