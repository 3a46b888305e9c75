using Lounge.Engine;

namespace Lounge.Platform.Ads;

/// <summary>The application's state as the network reports it.</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}

/// <summary>Reports the application going to the background and coming back, from the engine's pause notifications.</summary>
public static class AppStateEventNotifier
{
    private static readonly DeviceEvent<Action<AppState>> s_appStateChanged = new();
    private static readonly DeviceLocal<GameObject?> s_listener = new();

    public static event Action<AppState> AppStateChanged
    {
        add => s_appStateChanged.Add(value);
        remove => s_appStateChanged.Remove(value);
    }

    internal static void Raise(AppState state) => s_appStateChanged.Handler?.Invoke(state);

    /// <summary>Places the kept-alive listener of the pause notifications on the current device once.</summary>
    internal static void EnsureListening()
    {
        if (s_listener.Value is { } existing && EngineObject.IsAlive(existing)) return;
        var go = new GameObject("MobileAds.AppState");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<AppStateListener>();
        s_listener.Value = go;
    }

    private sealed class AppStateListener : Behaviour
    {
        protected override void OnApplicationPause(bool paused) => Raise(paused ? AppState.Background : AppState.Foreground);
    }
}
