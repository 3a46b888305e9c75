using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Ciphers;

/// <summary>
/// Packed text (Base64 of one GZip member of the UTF-8 bytes), character filtering and a password-based
/// AES-256-CBC text cipher. Stateless: calls may run on any thread.
/// </summary>
public static class StringHelper
{
    public const string DecompressWarning = "Error Decompressing string: {0}\n\t- Exception: {1}";
    public const string DecompressAndDecryptWarning = "[StringHelper.DecompressAndDecryptData] Couldn't decompress string {0}; aborting.";

    private const int Pbkdf2Iterations = 1000;
    private const string EmptyMember = "H4sIAAAAAAAAAwMAAAAAAAAAAAA=";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static string CompressString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The compression library writes no member at all for no data; this is the member gzip writes for it.
        if (text.Length == 0) return EmptyMember;
        var bytes = Utf8NoBom.GetBytes(text);
        using var buffer = new MemoryStream();
        // Disposing the writer before reading the buffer completes the member's trailer.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(bytes);
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>True when unpacked, and also for an absent or empty input (then the text is null).</summary>
    public static bool TryDecompressString(string? packed, out string? text)
    {
        text = null;
        if (string.IsNullOrEmpty(packed)) return true;
        try
        {
            var member = Convert.FromBase64String(packed);
            var payload = new MemoryStream();
            using (var gzip = new GZipStream(new MemoryStream(member), CompressionMode.Decompress)) gzip.CopyTo(payload);
            CheckTrailer(member, payload);
            payload.Position = 0;
            using var reader = new StreamReader(payload, Utf8NoBom, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            Log.Warning(DecompressWarning, packed, e.Message);
            text = null;
            return false;
        }
    }

    /// <summary>Keeps ASCII digits, ASCII letters and the allowed characters, in order.</summary>
    public static string RemoveSpecialCharacters(string text, char[] allowed)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(allowed);
        var kept = new StringBuilder(text.Length);
        foreach (var c in text)
            if (char.IsAsciiLetterOrDigit(c) || Array.IndexOf(allowed, c) >= 0) kept.Append(c);
        return kept.ToString();
    }

    /// <summary>AES cipher text (Base64), or null for a null plain text. An absent password counts as empty.</summary>
    public static string? Encrypt(string? plainText, string? password, CipherSettings? settings = null)
    {
        if (plainText is null) return null;
        var cipher = Encrypt(Utf8NoBom.GetBytes(plainText), PasswordBytes(password), settings);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The plain text, or null on any failure (a wrong password included); never raises.</summary>
    public static string? DecryptData(string? cipherText, string? password, CipherSettings? settings = null)
    {
        if (string.IsNullOrEmpty(cipherText)) return null;
        try
        {
            var plain = Decrypt(Convert.FromBase64String(cipherText), PasswordBytes(password), settings);
            return Utf8NoBom.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    public static string CompressAndEncryptString(string data, string key, CipherSettings? settings = null) =>
        CompressString(Encrypt(data, key, settings)!);

    /// <summary>The plain text; the empty text when the input is not packed text.</summary>
    public static string? DecompressAndDecryptString(string? data, string? key, CipherSettings? settings = null)
    {
        if (TryDecompressString(data, out var unpacked)) return DecryptData(unpacked, key, settings);
        Log.Warning(DecompressAndDecryptWarning, data);
        return "";
    }

    public static byte[] Encrypt(byte[] data, byte[] password, CipherSettings? settings = null)
    {
        using var aes = CreateAes(password, settings, out var iv);
        return aes.EncryptCbc(data, iv, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] data, byte[] password, CipherSettings? settings = null)
    {
        using var aes = CreateAes(password, settings, out var iv);
        return aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
    }

    /// <summary>
    /// The decompressor returns what it has when a member ends early, so the trailer (CRC-32 and length of the
    /// payload) decides whether the member was complete.
    /// </summary>
    private static void CheckTrailer(byte[] member, MemoryStream payload)
    {
        if (member.Length < 18) throw new InvalidDataException("The GZip member is too short.");
        var trailer = member.AsSpan(member.Length - 8);
        var crc = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
        var data = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        if (length != (uint)data.Length || crc != Crc32.Compute(data))
            throw new InvalidDataException("The GZip member is incomplete or damaged (its trailer does not match its data).");
    }

    private static byte[] PasswordBytes(string? password) => SHA256.HashData(Utf8NoBom.GetBytes(password ?? ""));

    private static Aes CreateAes(byte[] password, CipherSettings? settings, out byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(password);
        var salt = (settings ?? CipherSettings.Current).AesSalt;
        // The vector comes from the password with the key, so it is not carried in the cipher text.
        var material = Rfc2898DeriveBytes.Pbkdf2(password, salt, Pbkdf2Iterations, HashAlgorithmName.SHA1, 48);
        var aes = Aes.Create();
        aes.Key = material.AsSpan(0, 32).ToArray();
        iv = material.AsSpan(32, 16).ToArray();
        CryptographicOperations.ZeroMemory(material);
        return aes;
    }
}
