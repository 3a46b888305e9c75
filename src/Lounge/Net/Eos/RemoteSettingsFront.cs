/*
 * Adapts the device's remote-settings controller to the two typed reads and one event of
 * IRemoteSettingsFront. The constructor subscribes a single handler to the controller, and that
 * handler relays each fetch to this object's own subscribers without the controller argument.
 * Dispose ends the subscription.
 */
using Lounge.Framework.Preferences;
namespace Lounge.Net.Eos;

/// <summary>The lobby manager's view of the device's remote-settings front (<see cref="ZelkRemoteSettingsController"/>).</summary>
internal sealed class RemoteSettingsFront : IRemoteSettingsFront, IDisposable
{
    private readonly ZelkRemoteSettingsController _controller;
    private Action? _fetched;

    public RemoteSettingsFront(ZelkRemoteSettingsController controller)
    {
        _controller = controller;
        controller.EvtRemoteSettingsFetch += OnFetch;
    }

    public bool IsInitialized => _controller.IsInitialized();

    public event Action? RemoteSettingsFetched
    {
        add => _fetched += value;
        remove => _fetched -= value;
    }

    /// <summary>
    /// The default is also returned when the controller reports false, so whatever the out value
    /// holds then is ignored.
    /// </summary>
    public int GetInt(string key, int defaultValue) => _controller.TryGetRemoteSetting(key, defaultValue, out int value) ? value : defaultValue;

    public string GetString(string key, string defaultValue) => _controller.TryGetRemoteSetting(key, defaultValue, out string value) ? value : defaultValue;

    public void Dispose()
    {
        // The front may be gone first at shutdown.
        if (Lounge.Engine.EngineObject.IsAlive(_controller)) _controller.EvtRemoteSettingsFetch -= OnFetch;
    }

    private void OnFetch(ZelkRemoteSettingsController controller) => _fetched?.Invoke();
}
