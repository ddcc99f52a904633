using System;
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;

namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>
/// The proof a joiner brings to a room's game host that the service let it in (its password checked). The service
/// signs the room id, the time of issue and a random nonce with the room's ticket key, which only the service and
/// the room's host know; the host checks the signature, the room and the age, and takes each ticket once.
/// Text form: base64url of room id (8 bytes), issue time in Unix seconds (8), nonce (16), HMAC-SHA256 truncated (16).
/// </summary>
internal static class JoinTicket
{
    public const int KeyBytes = 32;
    private const int SignedBytes = 32;
    private const int MacBytes = 16;
    private const int TotalBytes = SignedBytes + MacBytes;

    public static string NewKey() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(KeyBytes));

    public static string Issue(string key, ulong roomId, DateTimeOffset now)
    {
        Span<byte> ticket = stackalloc byte[TotalBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(ticket, roomId);
        BinaryPrimitives.WriteInt64LittleEndian(ticket[8..], now.ToUnixTimeSeconds());
        RandomNumberGenerator.Fill(ticket[16..SignedBytes]);
        Sign(key, ticket[..SignedBytes], ticket[SignedBytes..]);
        return Base64Url.EncodeToString(ticket);
    }

    /// <summary>Reads a ticket whose signature holds; false for anything else.</summary>
    public static bool TryRead(string key, string text, out ulong roomId, out DateTimeOffset issued, out string nonce)
    {
        roomId = 0;
        issued = default;
        nonce = string.Empty;
        Span<byte> ticket = stackalloc byte[TotalBytes];
        if (string.IsNullOrEmpty(text) || text.Length > 128 || !Base64Url.IsValid(text) ||
            !Base64Url.TryDecodeFromChars(text, ticket, out int written) || written != TotalBytes)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[MacBytes];
        if (!Sign(key, ticket[..SignedBytes], expected) || !CryptographicOperations.FixedTimeEquals(expected, ticket[SignedBytes..]))
        {
            return false;
        }

        roomId = BinaryPrimitives.ReadUInt64LittleEndian(ticket);
        long seconds = BinaryPrimitives.ReadInt64LittleEndian(ticket[8..]);
        if (seconds < 0 || seconds > DateTimeOffset.MaxValue.ToUnixTimeSeconds())
        {
            return false;
        }

        issued = DateTimeOffset.FromUnixTimeSeconds(seconds);
        nonce = Convert.ToHexString(ticket[16..SignedBytes]);
        return true;
    }

    private static bool Sign(string key, ReadOnlySpan<byte> signed, Span<byte> mac)
    {
        Span<byte> keyBytes = stackalloc byte[KeyBytes];
        if (!Base64Url.TryDecodeFromChars(key, keyBytes, out int length) || length != KeyBytes)
        {
            return false;
        }

        Span<byte> full = stackalloc byte[32];
        HMACSHA256.HashData(keyBytes, signed, full);
        full[..MacBytes].CopyTo(mac);
        return true;
    }
}
