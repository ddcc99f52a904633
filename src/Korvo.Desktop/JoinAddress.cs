/*
 * Splits the --join value into a host and a port, using DefaultPort when none is given. It checks
 * only the shape of the text and the port range; the host is neither resolved nor checked. On
 * failure it returns false with a message ready to show the user.
 */
using System.Globalization;

namespace Korvo.Desktop;

/// <summary>Parses "ADDRESS[:PORT]" for --join ("[v6address]:PORT" for IPv6 with a port).</summary>
internal static class JoinAddress
{
    public const int DefaultPort = 7777;

    public static bool TryParse(string text, out string address, out int port, out string error)
    {
        address = "";
        port = DefaultPort;
        error = "";
        text = text.Trim();
        string host = text;
        string? portText = null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']', System.StringComparison.Ordinal);
            if (close < 0)
            {
                error = $"--join: \"{text}\" has an unclosed '['.";
                return false;
            }

            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (!rest.StartsWith(':'))
                {
                    error = $"--join: unexpected \"{rest}\" after the address.";
                    return false;
                }

                portText = rest[1..];
            }
        }
        else if (text.Count(':') == 1)
        {
            // Exactly one colon separates host and port. Text with more, such as fe80::1, is taken
            // whole as an IPv6 address, which is why a port there needs brackets.
            var colon = text.IndexOf(':', System.StringComparison.Ordinal);
            host = text[..colon];
            portText = text[(colon + 1)..];
        }

        if (host.Length == 0)
        {
            error = "--join needs an address, for example --join 192.168.1.20:7777.";
            return false;
        }

        // NumberStyles.None accepts digits only, so "+80", " 80" and the empty port in "host:" are
        // refused, as are 0 and 65536.
        if (portText is not null && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            error = $"--join: \"{portText}\" is not a port (1–65535).";
            return false;
        }

        address = host;
        return true;
    }

    private static int Count(this string s, char c)
    {
        var n = 0;
        foreach (var ch in s)
        {
            if (ch == c)
            {
                n++;
            }
        }

        return n;
    }
}
