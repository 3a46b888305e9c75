using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;

namespace Lounge.Platform.Eos;

/// <summary>
/// The device identity of the Connect login, kept as a small JSON file in the device's data folder (readable by
/// the user only, where the system allows). A damaged file is moved aside, never deleted, and counts as none.
/// </summary>
internal sealed class DeviceIdentityStore(string folder)
{
    public const string FileName = "eos_device_identity.json";
    public const string UnreadableLog = "[EosPlatform] The device identity file \"{0}\" cannot be read: {1}";
    public const string DamagedLog = "[EosPlatform] The device identity file \"{0}\" cannot be read ({1}); it was moved to \"{2}\"";

    public string FilePath { get; } = Path.Combine(folder, FileName);

    /// <summary>
    /// Reads the identity: true with null when there is none (or it was damaged and moved aside), false when the
    /// file exists but cannot be read now; then nothing may replace it.
    /// </summary>
    public bool TryRead(out DeviceIdentity? identity)
    {
        identity = null;
        if (!File.Exists(FilePath)) return true;
        string reason;
        try
        {
            identity = JsonSerializer.Deserialize<DeviceIdentity>(File.ReadAllText(FilePath), EosWire.Json);
            if (identity is { Token.Length: >= 16 and <= 256 }) return true;
            identity = null;
            reason = "it holds no token";
        }
        catch (JsonException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(UnreadableLog, FilePath, e.Message);
            return false;
        }
        try
        {
            var aside = AtomicFile.MoveAside(FilePath);
            Log.Warning(DamagedLog, FilePath, reason, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(UnreadableLog, FilePath, e.Message);
            return false;
        }
    }

    public void Write(DeviceIdentity identity)
    {
        AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(identity, EosWire.Json));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}

/// <summary>A device identity: the secret the device logs in with and the model text it was created with.</summary>
internal sealed record DeviceIdentity(
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("deviceModel")] string? DeviceModel);
