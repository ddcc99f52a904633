namespace Korvo.Engine.Net.Transport;

/// <summary>
/// Decides on the server whether a connect request from <paramref name="address"/> carrying <paramref name="ticket"/>
/// ("" when it has none) may join. Returns null to let it in, or the reason it is refused; the reason is sent to
/// the client, which shows it.
/// </summary>
public delegate string? ConnectionAdmission(string address, string ticket);
