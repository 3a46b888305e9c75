using System.Text;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Logging;

using Lounge.Framework.Core;
namespace Lounge.Framework.Ciphers;

/// <summary>
/// The values the text ciphers are built on: the AES salt (8 bytes) and the <see cref="MD5Crypt"/> pass phrase
/// (8 ASCII characters). A device reads them once from the asset <see cref="AssetKey"/>; the built-in defaults
/// stand when the asset is missing or invalid, and off the main thread.
/// </summary>
public sealed class CipherSettings
{
    public const string AssetKey = "cipher-settings";
    public const string InvalidSettingsError = "[CipherSettings] Invalid cipher settings in \"{0}\": {1}. Using the built-in defaults.";

    private static readonly DeviceLocal<CipherSettings?> s_current = new();

    /// <summary>The built-in values; texts enciphered under them read back only under them.</summary>
    public static CipherSettings Default { get; } = new()
    {
        AesSalt = "ZelkSalt"u8.ToArray(),
        Md5CryptPassPhrase = "Z3lkCrpt",
    };

    [JsonPropertyName("aesSalt")]
    public byte[] AesSalt { get; init; } = [];

    [JsonPropertyName("md5CryptPassPhrase")]
    public string Md5CryptPassPhrase { get; init; } = "";

    /// <summary>The current device's settings, or the defaults when no device is current on this thread.</summary>
    public static CipherSettings Current
    {
        get
        {
            if (DeviceRuntime.Current is null) return Default;
            ref var slot = ref s_current.Ref;
            return slot ??= LoadForDevice();
        }
    }

    /// <summary>Why these settings cannot be used, or null when they can.</summary>
    public string? Validate()
    {
        if (AesSalt is not { Length: 8 }) return "the AES salt must be 8 bytes";
        if (Md5CryptPassPhrase is not { Length: 8 } || !Ascii.IsValid(Md5CryptPassPhrase)) return "the pass phrase must be 8 ASCII characters";
        return null;
    }

    private static CipherSettings LoadForDevice()
    {
        if (!AssetLoader.Exists(AssetKey) || !AssetLoader.TryLoad<CipherSettings>(AssetKey, out var loaded)) return Default;
        var problem = loaded.Validate();
        if (problem is null) return loaded;
        Log.Error(InvalidSettingsError, AssetKey, problem);
        return Default;
    }
}
