/*
 * Checks how the server treats clients that go over its limits on message rate, message size and
 * number of connections. Each test builds a NetHarness, sets limits before the host starts, adds
 * clients, and steps the frames so that messages and answers can travel. Results are read from
 * handler counts, connection state and the world logs; RecordingManager writes client callbacks
 * into the log for that purpose.
 */
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Engine.Tests.Net;

public class LimitsTests
{
    [Fact]
    public void AFloodIsCutToTheRateWithOneLineAndTheSenderStays()
    {
        using var net = new NetHarness();
        net.StartHost();
        World a = net.AddClient();
        int handled = 0;
        NetworkSystem.Of(net.Host).server.RegisterHandler(60, _ => handled++);
        using (a.Enter())
        {
            // All 3000 messages are sent before any frame is stepped, so the server meets them as
            // one burst.
            for (int i = 0; i < 3000; i++)
            {
                NetworkSystem.Of(a).client.Send(60, new EmptyMessage());
            }
        }

        net.Step(3);
        int limit = new NetworkLimits().MaxMessagesPerSecond;
        Assert.InRange(handled, limit / 2, limit + 10);
        Assert.Equal(1, net.Host.Log.Lines.Count(l => l.Text.EndsWith("is sending too much; its messages are dropped", System.StringComparison.Ordinal)));
        Assert.True(NetworkSystem.Of(a).client.isConnected);

        // A second later the connection may send again.
        net.Step(70);
        // The 70 frames just stepped are 70 / 60, about 1.17 s on the manual clock, enough for a
        // one-second limit to open again.
        int before = handled;
        using (a.Enter())
        {
            NetworkSystem.Of(a).client.Send(60, new EmptyMessage());
        }

        net.Step(3);
        Assert.Equal(before + 1, handled);
    }

    [Fact]
    public void AMessageOverTheSizeLimitCostsTheSenderItsConnection()
    {
        using var net = new NetHarness();
        NetHarness.ManagerOf(net.Host).limits.MaxMessageBytes = 4096;
        net.StartHost();
        World a = net.AddClient();
        // A second, well-behaved client shows that only the sender is cut off.
        World b = net.AddClient();
        NetworkSystem.Of(net.Host).server.RegisterHandler(61, _ => { });
        using (a.Enter())
        {
            NetworkSystem.Of(a).client.Send(61, new BlobMessage(10000));
        }

        net.Step(5);
        Assert.False(NetworkSystem.Of(a).client.isConnected);
        Assert.True(NetworkSystem.Of(b).client.isConnected);
        Assert.True(net.Host.Log.ContainsPart("sent a message over the size limit"));
    }

    [Fact]
    public void AClientRefusedByTheServerHearsAnErrorAndADisconnect()
    {
        using var net = new NetHarness(makeManager: w => NetHarness.AddManager<RecordingManager>(w));
        NetHarness.ManagerOf(net.Host).maxConnections = 1;
        net.StartHost();
        net.AddClient();
        // This client never gets a player, so waiting for one would fail in StepUntil. The client
        // before it was waited for, which makes sure the single place is taken.
        World late = net.AddClient(waitUntilPlaying: false);
        net.Step(5);
        Assert.False(NetworkSystem.Of(late).client.active);
        Assert.True(late.Log.Contains($"client error {(int)NetworkError.Rejected}"));
        Assert.True(late.Log.Contains("client disconnected"));
    }

    private sealed class RecordingManager : NetworkManager
    {
        public override void OnClientError(NetworkConnection conn, int errorCode) => world!.Log.Info($"client error {errorCode}");

        public override void OnClientDisconnect(NetworkConnection conn)
        {
            world!.Log.Info("client disconnected");
            base.OnClientDisconnect(conn);
        }
    }

    private sealed class BlobMessage : MessageBase
    {
        private readonly int _size;

        public BlobMessage(int size)
        {
            _size = size;
        }

        /// <summary>
        /// The content is irrelevant; only the length counts, 10000 bytes against a limit of 4096.
        /// </summary>
        public override void Serialize(NetworkWriter writer) => writer.WriteBytes(new byte[_size]);
    }
}
