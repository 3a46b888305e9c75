using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Keychain;

namespace Lounge.Framework.Runtime;

/// <summary>
/// On iPhone and macOS, keeps the first device id in the system keychain so that the id survives a reinstall.
/// </summary>
public sealed class IOSKeyChainDeviceIdProvider : DeviceIdCustomProvider
{
    public const string UserUUIDKey = "UserUUID";
    public const string DeletedLog = "[IOSKeyChainDeviceIdProvider] Deleted cached User UUID.";

    private string? _cachedId;

    public override bool TryGetDeviceId(string originalDeviceId, out string deviceId)
    {
        deviceId = "";
        if (Application.Platform is not (RuntimePlatform.IPhone or RuntimePlatform.MacOS)) return false;
        if (!string.IsNullOrEmpty(_cachedId))
        {
            deviceId = _cachedId;
            return true;
        }
        var stored = SystemKeychain.Current.Get(UserUUIDKey);
        if (string.IsNullOrWhiteSpace(stored))
        {
            SystemKeychain.Current.Set(UserUUIDKey, originalDeviceId);
            return false;
        }
        _cachedId = stored;
        deviceId = stored;
        return true;
    }

    /// <summary>Deletes the keychain entry; the id cached in memory stays in use for this run.</summary>
    public void DeleteCachedDeviceID()
    {
        SystemKeychain.Current.Delete(UserUUIDKey);
        Log.Info(DeletedLog);
    }
}
