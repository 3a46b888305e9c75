/*
 * Pins the exact formats of StringHelper's gzip packing and AES encryption, of MD5Crypt, and of
 * the CipherSettings both ciphers take their salt or pass phrase from. Round trips show that a
 * pair of methods agree with each other, while fixed texts made by gzip and openssl show that they
 * agree with an outside implementation. Tests that expect log entries run their calls through a
 * DeviceHarness device, because the entries are read back from that device's log. The last two
 * tests cover where CipherSettings.Current comes from: the data folder, or the built-in defaults
 * when the file there is invalid.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Lounge.Engine.Logging;
using Lounge.Framework.Ciphers;
using Lounge.Framework.Core;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class StringHelperTests
{
    /// <summary>
    /// The accented letters take two bytes each in UTF-8, so an encoding that loses or changes them
    /// fails the round trips that an ASCII text would pass.
    /// </summary>
    private const string AccentedSample = "{FAKE JSON STRING ãáàéõóúç }";

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData(AccentedSample)]
    [InlineData("{\"OwnerId\":\"\",\"StringValue\":\"a\\nb\"}")]
    public void Packed_text_round_trips(string text)
    {
        var packed = StringHelper.CompressString(text);
        // Holds for the empty text too, since a gzip member still has its header and trailer when
        // the payload is empty.
        Assert.NotEmpty(packed);
        Assert.True(StringHelper.TryDecompressString(packed, out var unpacked));
        Assert.Equal(text, unpacked);
    }

    [Fact]
    public void Packed_text_is_one_complete_gzip_member_of_the_utf8_bytes()
    {
        var bytes = Convert.FromBase64String(StringHelper.CompressString("Lounge packed text ã"));
        // The two gzip magic bytes, then 8 for the deflate method.
        Assert.Equal([0x1f, 0x8b, 0x08], bytes[..3]);
        // The trailer's last four bytes hold the payload length: 21 UTF-8 bytes, no byte-order mark.
        Assert.Equal(21u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)));
    }

    [Theory]
    // Written by `printf 'Lounge packed text ã' | gzip -n | base64` and `printf '' | gzip -n | base64`.
    [InlineData("H4sIAAAAAAAAA/PJL81LT1UoSEzOTk1RKEmtKFE4vBgAbxLd0RUAAAA=", "Lounge packed text ã")]
    [InlineData("H4sIAAAAAAAAAwMAAAAAAAAAAAA=", "")]
    public void Packed_text_written_by_gzip_unpacks(string packed, string expected)
    {
        Assert.True(StringHelper.TryDecompressString(packed, out var text));
        // A packed empty text unpacks to "", not null; null is the result for missing input and
        // for failed unpacking.
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Unpacking_nothing_succeeds_with_no_text_and_no_log(string? input)
    {
        using var harness = new DeviceHarness(seed: 80);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            // Null and empty input count as success, so a caller that checks just the return value
            // must still expect a null text.
            Assert.True(StringHelper.TryDecompressString(input, out var text));
            Assert.Null(text);
        });
        Assert.Empty(d.Log.Entries);
    }

    /// <summary>
    /// Three ways to fail: '!' is outside the Base64 alphabet, the second is well-formed Base64
    /// that is not gzip data, and the third is the start of the gzip text that unpacks in the test
    /// above, cut short. The cut-off stream must fail as a whole, not return the part that could be
    /// read.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("aGVsbG8gd29ybGQ=")]
    [InlineData("H4sIAAAAAAAAA/PJL81LT1Uo")]
    public void Unpacking_what_is_not_packed_text_warns_once_and_fails(string input)
    {
        using var harness = new DeviceHarness(seed: 81);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            Assert.False(StringHelper.TryDecompressString(input, out var text));
            Assert.Null(text);
        });
        var warning = Assert.Single(d.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The prefix is compared and not the whole message, because the rest is the exception's
        // text, which differs by case. The rejected input is quoted in full.
        Assert.StartsWith("Error Decompressing string: " + input + "\n\t- Exception: ", warning.Message);
    }

    /// <summary>
    /// Null is refused here, unlike in Encrypt, which passes null through as null.
    /// </summary>
    [Fact]
    public void Compressing_null_is_an_argument_error() =>
        Assert.Throws<ArgumentNullException>(() => StringHelper.CompressString(null!));

    /// <summary>
    /// Letters and digits stay, and so do the characters in the allowed array. In the first case
    /// '_' survives because it is listed, while the hyphen, the spaces and 'é' go: an accented
    /// letter counts as special.
    /// </summary>
    [Theory]
    [InlineData("a-b_c d é", new[] { '_' }, "ab_cd")]
    [InlineData("Room #42!", new char[0], "Room42")]
    public void Special_characters_are_removed(string text, char[] allowed, string expected) =>
        Assert.Equal(expected, StringHelper.RemoveSpecialCharacters(text, allowed));

    [Fact]
    public void Aes_matches_an_openssl_vector()
    {
        // Key and vector by `openssl kdf ... PBKDF2` over SHA-256("secret") and the salt "ZelkSalt",
        // cipher text by `openssl enc -aes-256-cbc -K <key> -iv <iv>`.
        const string expected = "CdU3kKyiBUf55h7ZMjqdgjIKSiKuIGrNCAvEHfH9HpE=";
        // A round trip would still pass if the key derivation, mode or padding changed on both
        // sides; this fixed cipher text would not. Such a change also makes text encrypted earlier
        // unreadable.
        Assert.Equal(expected, StringHelper.Encrypt("Hello, Lounge! ãé", "secret", CipherSettings.Default));
        Assert.Equal("Hello, Lounge! ãé", StringHelper.DecryptData(expected, "secret", CipherSettings.Default));
    }

    [Fact]
    public void Aes_round_trips_is_deterministic_and_a_wrong_password_gives_nothing_readable()
    {
        var once = StringHelper.Encrypt(AccentedSample, "pw");
        // Equal input gives equal output, so key and vector depend on the password and settings
        // alone, with no random part per call.
        Assert.Equal(once, StringHelper.Encrypt(AccentedSample, "pw"));
        Assert.Equal(AccentedSample, StringHelper.DecryptData(once, "pw"));
        // Asserts just that the sample does not come back, which leaves open whether a wrong
        // password gives null or garbled text.
        Assert.NotEqual(AccentedSample, StringHelper.DecryptData(once, "other"));
        Assert.Null(StringHelper.Encrypt(null, "pw"));
        // Text that is not Base64 gives null here, where MD5Crypt.Decrypt throws a
        // FormatException.
        Assert.Null(StringHelper.DecryptData("%%%", "pw"));
        // A null password is treated as the empty one.
        Assert.Equal(StringHelper.Encrypt("x", ""), StringHelper.Encrypt("x", null));
    }

    [Fact]
    public void Another_salt_setting_gives_another_cipher_text()
    {
        // The salt has eight bytes, the length that CipherSettings demands of a settings file.
        var other = new CipherSettings { AesSalt = "OtherSlt"u8.ToArray(), Md5CryptPassPhrase = "Other123" };
        var underDefault = StringHelper.Encrypt("text", "pw", CipherSettings.Default);
        Assert.NotEqual(underDefault, StringHelper.Encrypt("text", "pw", other));
        // Decryption needs the same settings as encryption; the password alone is not enough.
        Assert.Equal("text", StringHelper.DecryptData(StringHelper.Encrypt("text", "pw", other), "pw", other));
    }

    [Fact]
    public void Packed_cipher_text_round_trips_and_bad_input_gives_the_empty_text()
    {
        using var harness = new DeviceHarness(seed: 82);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var packed = StringHelper.CompressAndEncryptString(AccentedSample, "key");
            Assert.Equal(AccentedSample, StringHelper.DecompressAndDecryptString(packed, "key"));
            // Empty input gives null, but input that can't be decompressed gives "", so callers
            // can tell the two apart. Decompression comes first, and its failure ends the call
            // before any decryption.
            Assert.Null(StringHelper.DecompressAndDecryptString("", "key"));
            Assert.Equal("", StringHelper.DecompressAndDecryptString("aGVsbG8=", "key"));
        });
        Assert.True(d.Log.Contains("[StringHelper.DecompressAndDecryptData] Couldn't decompress string aGVsbG8=; aborting.", LogLevel.Warning));
    }

    [Fact]
    public void MD5Crypt_matches_an_openssl_vector_and_round_trips()
    {
        // `openssl enc -des-ede -K <MD5("Z3lkCrpt")> -nosalt` of the sample, in Base64.
        const string expected = "k93XTHySxFl/8AYEtWnShokCSL8+1p8ujvupEIIuPbGi66wLU4abkQ==";
        Assert.Equal(expected, MD5Crypt.Encrypt(AccentedSample, CipherSettings.Default));
        Assert.Equal(AccentedSample, MD5Crypt.Decrypt(expected, CipherSettings.Default));
        Assert.Throws<FormatException>(() => MD5Crypt.Decrypt("%%%", CipherSettings.Default));
        var wrongKey = new CipherSettings { AesSalt = new byte[8], Md5CryptPassPhrase = "WrongKey" };
        // ThrowsAny also accepts types derived from CryptographicException, whereas Throws demands
        // the exact type. The failure reaches the caller as an exception, not as a null result.
        Assert.ThrowsAny<CryptographicException>(() => MD5Crypt.Decrypt(expected, wrongKey));
    }

    [Fact]
    public void The_data_folder_holds_the_built_in_cipher_settings_and_the_check_component_succeeds()
    {
        using var harness = new DeviceHarness(seed: 83);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            // Compares the values, since settings read from the data folder need not be the
            // Default object itself.
            Assert.Equal(CipherSettings.Default.AesSalt, CipherSettings.Current.AesSalt);
            Assert.Equal(CipherSettings.Default.Md5CryptPassPhrase, CipherSettings.Current.Md5CryptPassPhrase);
            new Lounge.Engine.GameObject("check").AddComponent<MD5CryptTest>();
        });
        // The component was just added inside Run; the frame gives it the chance to do its check
        // before the log is read.
        harness.Frame();
        Assert.True(d.Log.Contains(MD5CryptTest.SuccessLog));
        d.AssertNoErrors();
    }

    [Fact]
    public void Invalid_cipher_settings_are_refused_with_an_error_and_the_defaults_stand()
    {
        using var harness = new DeviceHarness(seed: 84);
        var d = harness.AddDevice("d");
        var folder = Path.Combine(harness.RootFolder, "data");
        Directory.CreateDirectory(folder);
        // The salt is a single padded Base64 group, two bytes where eight are needed, so
        // validation fails on it. The file name must be the asset key plus ".json" to be found.
        File.WriteAllText(Path.Combine(folder, CipherSettings.AssetKey + ".json"), "{\"aesSalt\":\"AAE=\",\"md5CryptPassPhrase\":\"short\"}");
        d.Run(() =>
        {
            // The folder must be set before Current is read, or the lookup would not see the
            // invalid file.
            AssetLoader.DataFolder = folder;
            // The fallback is the Default instance itself, not a copy with equal values.
            Assert.Same(CipherSettings.Default, CipherSettings.Current);
        });
        Assert.True(d.Log.Contains("[CipherSettings] Invalid cipher settings in \"cipher-settings\": the AES salt must be 8 bytes", LogLevel.Error));
    }
}
