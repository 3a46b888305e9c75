using System.Security.Cryptography;

namespace Lounge.Platform.Eos;

/// <summary>Identifier and secret text helpers shared by the service and the client side.</summary>
internal static class EosIds
{
    public static bool IsHex32(string? text)
    {
        if (text is null || text.Length != 32) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    public static string NewHex32() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>An unguessable token for credentials the service hands out (continuance and access tokens).</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret)));
}
