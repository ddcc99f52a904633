namespace Korvo.Engine.Net;

/// <summary>A received message as handlers see it: its type, the connection it came on and its body.</summary>
public sealed class NetworkMessage
{
    internal NetworkMessage(short msgType, NetworkConnection conn, NetworkReader reader, int channelId)
    {
        this.msgType = msgType;
        this.conn = conn;
        this.reader = reader;
        this.channelId = channelId;
    }

    public short msgType { get; }

    public NetworkConnection conn { get; }

    /// <summary>The body after the type number.</summary>
    public NetworkReader reader { get; }

    public int channelId { get; }

    /// <summary>Reads the body into a new message; check <see cref="NetworkReader.Failed"/> afterwards for bad input.</summary>
    public T ReadMessage<T>() where T : MessageBase, new()
    {
        var message = new T();
        message.Deserialize(reader);
        return message;
    }
}
