using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Korvo.Matchmaker.Rooms;

/// <summary>
/// A salted PBKDF2-SHA256 hash of a room password; the password itself is never kept. The derived secret yields
/// two keys: a verifier, which is stored, and the room's join-ticket key, which is not: it is derived again from
/// the right password at each join, so a copy of the store can neither skip a password nor forge a ticket.
/// </summary>
internal sealed class PasswordHash
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const string Scheme = "pbkdf2-sha256";

    private static readonly byte[] VerifierLabel = "korvo room password verifier"u8.ToArray();
    private static readonly byte[] TicketLabel = "korvo room join ticket key"u8.ToArray();

    private readonly byte[] _salt;
    private readonly byte[] _verifier;
    private readonly int _iterations;

    private PasswordHash(byte[] salt, byte[] verifier, int iterations)
    {
        _salt = salt;
        _verifier = verifier;
        _iterations = iterations;
    }

    /// <summary>Hashes a new password; <paramref name="ticketKey"/> is the room's join-ticket key.</summary>
    public static PasswordHash Create(string password, int iterations, out string ticketKey)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var secret = Derive(password, salt, iterations);
        ticketKey = TicketKeyOf(secret);
        return new PasswordHash(salt, HMACSHA256.HashData(secret, VerifierLabel), iterations);
    }

    /// <summary>Reads the stored form made by <see cref="ToString"/>; null when it is not one.</summary>
    public static PasswordHash? Parse(string text)
    {
        var parts = text.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1
            || !Base64Url.IsValid(parts[2]) || !Base64Url.IsValid(parts[3]))
        {
            return null;
        }

        var salt = Base64Url.DecodeFromChars(parts[2]);
        var verifier = Base64Url.DecodeFromChars(parts[3]);
        return salt.Length == SaltBytes && verifier.Length == HashBytes ? new PasswordHash(salt, verifier, iterations) : null;
    }

    /// <summary>
    /// True when <paramref name="password"/> is the room's; then <paramref name="ticketKey"/> is the room's ticket key.
    /// Constant-time comparison so the answer time says nothing about how close a guess was.
    /// </summary>
    public bool Matches(string password, out string ticketKey)
    {
        var secret = Derive(password, _salt, _iterations);
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(secret, VerifierLabel), _verifier))
        {
            ticketKey = "";
            return false;
        }

        ticketKey = TicketKeyOf(secret);
        return true;
    }

    /// <summary>The stored form: scheme, rounds, salt and verifier, never the password or the ticket key.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Scheme}${_iterations}${Base64Url.EncodeToString(_salt)}${Base64Url.EncodeToString(_verifier)}");

    private static string TicketKeyOf(byte[] secret) => Base64Url.EncodeToString(HMACSHA256.HashData(secret, TicketLabel));

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
