namespace Korvo.Engine.Net;

/// <summary>Handles one received message of a registered type.</summary>
public delegate void NetworkMessageDelegate(NetworkMessage netMsg);
