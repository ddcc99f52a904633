/*
 * Acts on no event and only appends it to the list for its kind, so a test can drive a transport
 * first and assert afterwards; order is kept within a list, not between lists.
 */
using System;
using System.Collections.Generic;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Tests.Net;

/// <summary>Keeps every transport event for assertions.</summary>
internal sealed class RecordingTransportHandler : ITransportHandler
{
    public List<int> Connected { get; } = new();

    public List<(int Connection, byte[] Data, int Channel)> Received { get; } = new();

    public List<(int Connection, DisconnectReason Reason)> Disconnected { get; } = new();

    public List<(int Connection, NetworkError Error)> Errors { get; } = new();

    public void OnConnected(int connectionId) => Connected.Add(connectionId);

    /// <summary>
    /// ToArray copies the bytes, because a segment is only a view and would show later changes to
    /// the buffer behind it.
    /// </summary>
    public void OnData(int connectionId, ArraySegment<byte> data, int channel) => Received.Add((connectionId, data.ToArray(), channel));

    public void OnDisconnected(int connectionId, DisconnectReason reason) => Disconnected.Add((connectionId, reason));

    public void OnError(int connectionId, NetworkError error) => Errors.Add((connectionId, error));
}
