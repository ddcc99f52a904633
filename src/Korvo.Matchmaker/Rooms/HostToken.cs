using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Korvo.Matchmaker.Rooms;

/// <summary>
/// The secret handed to a room's creator. Only its SHA-256 is stored: the token is high-entropy, so a plain
/// hash suffices, and a copy of the service's memory or store cannot be replayed as a token.
/// </summary>
internal sealed class HostToken
{
    private const int TokenBytes = 32;
    private const int HashBytes = 32;

    private readonly byte[] _hash;

    private HostToken(byte[] hash) => _hash = hash;

    /// <summary>Creates a token; <paramref name="token"/> is the only copy of the secret.</summary>
    public static HostToken Create(out string token)
    {
        token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));
        return new HostToken(Hash(token));
    }

    /// <summary>Reads the stored form made by <see cref="ToString"/>; null when it is not one.</summary>
    public static HostToken? Parse(string text)
    {
        if (!Base64Url.IsValid(text))
        {
            return null;
        }

        var hash = Base64Url.DecodeFromChars(text);
        return hash.Length == HashBytes ? new HostToken(hash) : null;
    }

    public bool Matches(string? token) =>
        token is not null && CryptographicOperations.FixedTimeEquals(Hash(token), _hash);

    /// <summary>The stored form: the hash, never the token.</summary>
    public override string ToString() => Base64Url.EncodeToString(_hash);

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
