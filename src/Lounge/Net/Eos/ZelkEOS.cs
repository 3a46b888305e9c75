using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
using Lounge.Platform.Eos.Sdk.Lobby;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Net.Eos;

/// <summary>
/// The one access point to the online services of the current device: starts the platform on first use through the
/// device's <see cref="EosManager"/> and caches the interfaces the login routines and the lobby manager call.
/// </summary>
public static class ZelkEOS
{
    public const string EosManagerObjectName = "EOSManager";
    public const string ConfigFileName = EosConfig.DefaultFileName;

    // Each cache keeps the platform it came from, so a platform started anew is not served a released one's interface.
    private static readonly DeviceLocal<(PlatformInterface Platform, AuthInterface Interface)?> s_cachedAuthInterface = new();
    private static readonly DeviceLocal<(PlatformInterface Platform, ConnectInterface Interface)?> s_cachedConnectInterface = new();
    private static readonly DeviceLocal<(PlatformInterface Platform, P2PInterface Interface)?> s_cachedP2PInterface = new();
    private static readonly DeviceLocal<(PlatformInterface Platform, LobbyInterface Interface)?> s_cachedLobbyInterface = new();
    private static readonly DeviceLocal<(PlatformInterface Platform, RTCInterface Interface)?> s_cachedRTCInterface = new();
    private static readonly DeviceLocal<EosManager?> s_eosManager = new();
    private static readonly DeviceLocal<bool> s_createdOrGotPlatformInterface = new();

    public static PlatformInterface? PlatformInterface => GetPlatformInterface();

    /// <summary>The Connect interface's logged-in user at index 0: the local user of every lobby call.</summary>
    public static ProductUserId? LocalProductUserId => GetCachedConnectInterface()?.GetLoggedInUserByIndex(0);

    /// <summary>Set once the platform has been looked for or created; it stays set for the run.</summary>
    internal static bool CreatedOrGotPlatformInterface => s_createdOrGotPlatformInterface.Value;

    /// <summary>The running platform, started on first use; null while quitting or when it did not start.</summary>
    public static PlatformInterface? GetPlatformInterface()
    {
        if (IsQuitting) return null;
        if (s_createdOrGotPlatformInterface.Value) return ManagerPlatform();
        var (manager, created) = FindOrCreateManager();
        s_createdOrGotPlatformInterface.Value = true;
        if (ManagerPlatform() is { } platform) return platform;
        // A manager found in the scene without a platform is started here; one just created was started already.
        if (manager is not null && !created) manager.Init(manager, ConfigFileName);
        return ManagerPlatform();
    }

    /// <summary>The device's manager component, found in the scene or created (and started) on first use.</summary>
    public static EosManager? GetManager()
    {
        if (IsQuitting) return EngineObject.IsAlive(s_eosManager.Value) ? s_eosManager.Value : null;
        return FindOrCreateManager().Manager;
    }

    public static ConnectInterface? GetCachedConnectInterface() => Cached(s_cachedConnectInterface, static p => p.GetConnectInterface());

    public static AuthInterface? GetCachedAuthInterface() => Cached(s_cachedAuthInterface, static p => p.GetAuthInterface());

    public static P2PInterface? GetCachedP2PInterface() => Cached(s_cachedP2PInterface, static p => p.GetP2PInterface());

    public static LobbyInterface? GetCachedLobbyInterface() => Cached(s_cachedLobbyInterface, static p => p.GetLobbyInterface());

    public static RTCInterface? GetCachedRTCInterface() => Cached(s_cachedRTCInterface, static p => p.GetRTCInterface());

    public static bool IsSafeToUseCache() => GetPlatformInterface() is not null;

    /// <summary>Empties the Auth, Connect and P2P caches and the manager reference; the next use looks again.</summary>
    public static void ClearCachedInterface()
    {
        s_cachedAuthInterface.Value = null;
        s_cachedConnectInterface.Value = null;
        s_cachedP2PInterface.Value = null;
        s_eosManager.Value = null;
        s_createdOrGotPlatformInterface.Value = false;
    }

    private static bool IsQuitting => GameController.IsApplicationQuitting || Application.IsQuitting;

    private static PlatformInterface? ManagerPlatform() => EosManager.Instance?.GetPlatformInterface();

    private static T? Cached<T>(DeviceLocal<(PlatformInterface Platform, T Interface)?> cache, Func<PlatformInterface, T> get) where T : class
    {
        if (GetPlatformInterface() is not { } platform) return null;
        ref var cached = ref cache.Ref;
        if (cached is not { } entry || entry.Platform != platform) cached = entry = (platform, get(platform));
        return entry.Interface;
    }

    private static (EosManager? Manager, bool Created) FindOrCreateManager()
    {
        if (s_eosManager.Value is { } kept && EngineObject.IsAlive(kept)) return (kept, false);
        if (EngineObject.FindFirstObjectByType<EosManager>() is { } found)
        {
            s_eosManager.Value = found;
            return (found, false);
        }
        if (s_createdOrGotPlatformInterface.Value) return (null, false);
        s_createdOrGotPlatformInterface.Value = true;
        return (CreateManager(), true);
    }

    private static EosManager CreateManager()
    {
        var go = new GameObject(EosManagerObjectName);
        EngineObject.DontDestroyOnLoad(go);
        var manager = go.AddComponent<EosManager>();
        s_eosManager.Value = manager;
        manager.Init(manager, ConfigFileName);
        return manager;
    }
}
