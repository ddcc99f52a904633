using System.Net;

namespace Korvo.Matchmaker.Http;

/// <summary>The address a request came from, as hosts behind it will be reached.</summary>
internal static class ClientAddress
{
    public static IPAddress? Of(HttpContext context) => Normalize(context.Connection.RemoteIpAddress);

    /// <summary>IPv4 clients on a dual-stack socket show up as ::ffff:a.b.c.d; joiners need the plain form.</summary>
    public static IPAddress? Normalize(IPAddress? address) =>
        address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;

    public static bool IsUnspecified(IPAddress address) =>
        address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any);
}
