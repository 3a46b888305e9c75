using System.Security.Cryptography;
using System.Text;

namespace Lounge.Platform.PlayFab;

/// <summary>A password as the cloud keeps it: a salted PBKDF2-HMAC-SHA256 hash, never the text.</summary>
internal sealed class PasswordHash
{
    public const string Pbkdf2Sha256 = "PBKDF2-SHA256";
    public const int DefaultIterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Compared against when the account is unknown, so a wrong name costs as long as a wrong password.
    private static readonly PasswordHash s_decoy = Create("decoy password");

    public string Algorithm { get; set; } = Pbkdf2Sha256;
    public int Iterations { get; set; }
    public string Salt { get; set; } = "";
    public string Hash { get; set; } = "";

    public static PasswordHash Create(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash
        {
            Iterations = DefaultIterations,
            Salt = Convert.ToBase64String(salt),
            Hash = Convert.ToBase64String(Derive(password, salt, DefaultIterations)),
        };
    }

    public bool Verify(string password)
    {
        if (Algorithm != Pbkdf2Sha256 || Iterations <= 0) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(Salt);
            expected = Convert.FromBase64String(Hash);
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, Iterations), expected);
    }

    /// <summary>Spends the time of one verification and fails.</summary>
    public static bool VerifyDecoy(string password)
    {
        s_decoy.Verify(password);
        return false;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
