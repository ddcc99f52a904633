/*
 * Runs a discovery host and a discovery client against each other over loopback UDP and checks
 * what the client learns about the host. PumpUntil drives both objects by polling them in turn on
 * the test's thread until a condition holds. The host is asked twice, so the second answer can
 * show a changed player count.
 */
using System.Diagnostics;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Korvo.Engine.Net.Discovery;

namespace Korvo.Engine.Tests.Net;

public class NetworkDiscoveryTests
{
    [Fact]
    public void HostAnswersWithNameGamePortAndPlayerCountAndIgnoresGarbage()
    {
        using var host = new NetworkDiscovery("127.0.0.1");
        int players = 3;
        // Port 0 lets the system pick a free port, so the later lines read host.LocalPort. The
        // lambda captures the variable players, not its value, so a later assignment changes the
        // next answer.
        Assert.True(host.StartAsServer(0, () => new DiscoveryAnswer("Ana's room", 7777, players, 8)));
        using var client = new NetworkDiscovery("127.0.0.1");
        Assert.True(client.StartAsClient());

        // Garbage at the host first: it must keep answering.
        using (var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var target = new IPEndPoint(IPAddress.Loopback, host.LocalPort);
            raw.Send(new byte[] { 1, 2, 3 }, 3, target);
            raw.Send(new byte[] { (byte)'K', (byte)'V', (byte)'D', (byte)'!', 1, 0xFF }, 6, target);
        }

        Assert.True(client.SendRequest(host.LocalPort, "127.0.0.1"));
        PumpUntil(() => client.Hosts.Count == 1, host, client);
        DiscoveredHost found = client.Hosts.Single();
        Assert.Equal(new DiscoveredHost("127.0.0.1", 7777, "Ana's room", 3, 8), found);

        // The answer reflects the moment of the request.
        players = 4;
        client.SendRequest(host.LocalPort, "127.0.0.1");
        PumpUntil(() => client.Hosts.Single().PlayerCount == 4, host, client);
    }

    private static void PumpUntil(System.Func<bool> done, params NetworkDiscovery[] parts)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalSeconds < 5)
        {
            foreach (NetworkDiscovery part in parts)
            {
                part.Poll();
            }

            Thread.Sleep(1);
        }

        // Checks the condition again, so running out of the five seconds fails the test.
        Assert.True(done());
    }
}
