using System.Security.Cryptography;
using System.Text;

namespace Lounge.Framework.Ciphers;

/// <summary>
/// TripleDES (two keys, ECB, PKCS#7) under the MD5 digest of the configured pass phrase; the key material is
/// wiped after every transform, whether it succeeded or not.
/// </summary>
public static class MD5Crypt
{
    public static string Encrypt(string message, CipherSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        return Convert.ToBase64String(Transform(Encoding.UTF8.GetBytes(message), encrypt: true, settings));
    }

    public static string Decrypt(string message, CipherSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        return Encoding.UTF8.GetString(Transform(Convert.FromBase64String(message), encrypt: false, settings));
    }

    private static byte[] Transform(byte[] data, bool encrypt, CipherSettings? settings)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes((settings ?? CipherSettings.Current).Md5CryptPassPhrase));
        // Two-key TripleDES written out as three keys (K1, K2, K1): some cipher back ends take only 24-byte keys.
        var key = new byte[24];
        digest.CopyTo(key, 0);
        digest.AsSpan(0, 8).CopyTo(key.AsSpan(16));
        CryptographicOperations.ZeroMemory(digest);
        using var des = TripleDES.Create();
        try
        {
            des.Key = key;
            return encrypt ? des.EncryptEcb(data, PaddingMode.PKCS7) : des.DecryptEcb(data, PaddingMode.PKCS7);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
            des.Clear();
        }
    }
}
