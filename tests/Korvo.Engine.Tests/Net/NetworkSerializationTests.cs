/*
 * Checks the byte-level layer of networking: values written by NetworkWriter must come back from
 * NetworkReader, and input that cannot be decoded must set a failure flag instead of throwing. A
 * reader ends in one of three states: failed, intact with bytes left over, or complete. The last
 * test covers TrafficLimiter, which takes the time as an argument, so it runs without waiting.
 */
using System;
using System.Numerics;
using Korvo.Engine.Net;

namespace Korvo.Engine.Tests.Net;

public class NetworkSerializationTests
{
    [Fact]
    public void EveryTypeRoundTrips()
    {
        var writer = new NetworkWriter(4);
        writer.Write((byte)200);
        writer.Write(-5);
        writer.Write(4000000000u);
        writer.Write(1.5f);
        writer.Write(true);
        writer.Write("héllo|KV3,");
        writer.Write(new Vector3(1, -2, 3.25f));
        writer.Write(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        writer.WritePackedUInt32(300);
        writer.WritePackedUInt64(ulong.MaxValue);
        writer.WritePackedInt32(-1);
        writer.Write((string?)null);
        writer.Write(new NetworkInstanceId(77));

        // The reads below repeat the order and types of the writes above; swapping two of them
        // would decode the wrong bytes.
        var reader = new NetworkReader(writer.ToArray());
        Assert.Equal(200, reader.ReadByte());
        Assert.Equal(-5, reader.ReadInt32());
        Assert.Equal(4000000000u, reader.ReadUInt32());
        Assert.Equal(1.5f, reader.ReadSingle());
        Assert.True(reader.ReadBoolean());
        Assert.Equal("héllo|KV3,", reader.ReadString());
        Assert.Equal(new Vector3(1, -2, 3.25f), reader.ReadVector3());
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), reader.ReadQuaternion());
        Assert.Equal(300u, reader.ReadPackedUInt32());
        Assert.Equal(ulong.MaxValue, reader.ReadPackedUInt64());
        Assert.Equal(-1, reader.ReadPackedInt32());
        // Null is not preserved: a null string comes back as an empty one.
        Assert.Equal(string.Empty, reader.ReadString());
        Assert.Equal(77u, reader.ReadNetworkId().Value);
        Assert.True(reader.IsComplete);
    }

    /// <summary>
    /// The sizes fit seven value bits per byte: 127 is the largest one-byte value, 16384 is 2 to
    /// the 14th and needs a third byte, and a full 32-bit value needs five.
    /// </summary>
    [Theory]
    [InlineData(0u, 1)]
    [InlineData(127u, 1)]
    [InlineData(128u, 2)]
    [InlineData(16384u, 3)]
    [InlineData(uint.MaxValue, 5)]
    public void PackedIntegersAreShort(uint value, int bytes)
    {
        var writer = new NetworkWriter();
        writer.WritePackedUInt32(value);
        Assert.Equal(bytes, writer.Position);
        Assert.Equal(value, new NetworkReader(writer.ToArray()).ReadPackedUInt32());
    }

    /// <summary>
    /// The text of each row selects the read call in the switch of the test below, so both must
    /// change together. In the third row the length says 10 but one byte follows; in the fifth,
    /// five groups of seven set bits make 35 bits, too many for a uint.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedInputs => new()
    {
        { "int past end", new byte[] { 1, 2, 3 } },
        { "string longer than cap", new byte[] { 0xFF, 0xFF, 0x03 } },
        { "string longer than data", new byte[] { 10, (byte)'a' } },
        { "packed number too long", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 } },
        { "packed number over 32 bits", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F } },
        { "NaN float", BitConverter.GetBytes(float.NaN) },
        { "bad boolean", new byte[] { 7 } },
    };

    [Theory]
    [MemberData(nameof(MalformedInputs))]
    public void MalformedInputFailsWithoutThrowing(string what, byte[] data)
    {
        var reader = new NetworkReader(data) { MaxStringBytes = 1000 };
        switch (what)
        {
            case "int past end":
                Assert.Equal(0, reader.ReadInt32());
                break;
            case "string longer than cap":
            case "string longer than data":
                Assert.Equal(string.Empty, reader.ReadString());
                break;
            case "NaN float":
                Assert.Equal(0f, reader.ReadSingle());
                break;
            case "bad boolean":
                Assert.False(reader.ReadBoolean());
                break;
            default:
                // Takes both packed-number rows, and also any new row whose text has no case of
                // its own.
                Assert.Equal(0u, reader.ReadPackedUInt32());
                break;
        }

        Assert.True(reader.Failed, what);
        Assert.False(reader.IsComplete);

        // A failed reader stays failed and keeps returning defaults.
        Assert.Equal(0, reader.ReadByte());
        Assert.Equal(Vector3.Zero, reader.ReadVector3());
        Assert.True(reader.Failed);
    }

    [Fact]
    public void LeftoverBytesMeanIncomplete()
    {
        var reader = new NetworkReader(new byte[] { 1, 2 });
        reader.ReadByte();
        Assert.False(reader.Failed);
        // One of two bytes was read: nothing failed, yet IsComplete is false because a byte
        // remains.
        Assert.False(reader.IsComplete);
    }

    [Fact]
    public void TrafficLimiterCutsFloodToTheRate()
    {
        var limiter = new TrafficLimiter(messagesPerSecond: 10, bytesPerSecond: 1000);
        int passed = 0;
        for (int i = 0; i < 100; i++)
        {
            if (limiter.Allow(10, now: 5.0))
            {
                passed++;
            }
        }

        // The 100 calls share one instant, so only one second's allowance of 10 messages passes.
        // Those use 100 of the 1000 bytes, so the message count is the limit that bites.
        Assert.Equal(10, passed);
        // A quarter second at 10 per second gives back 2.5 messages: two pass and the remaining
        // half is too little for a third.
        Assert.True(limiter.Allow(10, now: 5.25));
        Assert.True(limiter.Allow(10, now: 5.25));
        Assert.False(limiter.Allow(10, now: 5.25));
        // The long pause does not save up more than 1000 bytes, so 2000 is refused. The refusal
        // leaves enough allowance for the 900 that follow.
        Assert.False(limiter.Allow(2000, now: 100));
        Assert.True(limiter.Allow(900, now: 100));
    }
}
