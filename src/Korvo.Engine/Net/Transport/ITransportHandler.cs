using System;

namespace Korvo.Engine.Net.Transport;

/// <summary>Receives a transport's events during <see cref="ITransport.Poll"/>.</summary>
public interface ITransportHandler
{
    void OnConnected(int connectionId);

    /// <summary>One whole message. The bytes are only valid during the call.</summary>
    void OnData(int connectionId, ArraySegment<byte> data, int channel);

    void OnDisconnected(int connectionId, DisconnectReason reason);

    void OnError(int connectionId, NetworkError error);
}
