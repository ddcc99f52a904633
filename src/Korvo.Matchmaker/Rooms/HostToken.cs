using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Korvo.Matchmaker.Rooms;

/// <summary>
/// The secret handed to a room's creator. Only its SHA-256 is stored: the token is high-entropy, so a plain
/// hash suffices, and a memory dump of the service cannot be replayed as a token.
/// </summary>
internal sealed class HostToken
{
    private const int TokenBytes = 32;

    private readonly byte[] _hash;

    private HostToken(byte[] hash) => _hash = hash;

    /// <summary>Creates a token; <paramref name="token"/> is the only copy of the secret.</summary>
    public static HostToken Create(out string token)
    {
        token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));
        return new HostToken(Hash(token));
    }

    public bool Matches(string? token) =>
        token is not null && CryptographicOperations.FixedTimeEquals(Hash(token), _hash);

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
