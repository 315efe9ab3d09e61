using System.Security.Cryptography;
using System.Text;

namespace Services.Security;

/// <summary>
/// Random secrets handed to a client (access and refresh tokens, session tickets, the local-login key) and the hash
/// the store keeps instead: a stolen store holds no usable token.
/// </summary>
public static class Tokens
{
    /// <summary>256 random bits, URL-safe text.</summary>
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>An opaque id: 16 hex digits.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    public static string HashOf(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static bool SameSecret(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>Letters and digits no one misreads (no 0/O, 1/I/L).</summary>
    public const string InviteAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int InviteLength = 10;

    public static string NewInviteCode()
    {
        var chars = new char[InviteLength];
        for (int i = 0; i < chars.Length; i++) chars[i] = InviteAlphabet[RandomNumberGenerator.GetInt32(InviteAlphabet.Length)];
        return new string(chars);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
