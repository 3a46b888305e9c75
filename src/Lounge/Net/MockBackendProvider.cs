/*
 * Stands in for a hosting backend without contacting one: configuring it marks the environment as
 * ready, gives the game ports their default numbers and then announces the server with a fixed
 * session id. The order inside Configure matters, because the port step returns at once until the
 * ready flag is set, and listeners should see the ports after they are filled. The remaining
 * overrides only log a warning that names the call, so they change no player, login or server
 * state.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Net;

/// <summary>The only backend provider: it logs and hands out default ports (only in a headless run).</summary>
public sealed class MockBackendProvider : BaseBackendProvider
{
    public const string MockSessionId = "mockSessionId";
    public const string NoPortsError = "[MockBackendProvider.UpdateGamePorts] There are no game ports available";
    public const string MockPrefix = "Using Mock Backend: ";

    private bool _isBackendEnvironmentInitialized;

    /// <summary>True once configured, and only in a headless run (the device's batch-mode fact, whatever its renderer).</summary>
    public override bool IsBackendEnvironmentEnabled => _isBackendEnvironmentInitialized && Application.IsBatchMode;

    public override void Configure()
    {
        _isBackendEnvironmentInitialized = true;
        UpdateGamePorts();
        // Invoked whatever UpdateGamePorts did: outside batch mode, or with no ports, listeners
        // still get the list as it stands, possibly null or empty.
        OnServerInitialized?.Invoke(GamePorts, MockSessionId);
    }

    public void UpdateGamePorts()
    {
        if (!IsBackendEnvironmentEnabled) return;
        // The pattern also fails on null, so a missing list and an empty one end in the same
        // error.
        if (GamePorts is not { Count: > 0 })
        {
            Log.Error(NoPortsError);
            return;
        }
        // Overwrites a number the port already had: default 7777 with connection port 9000 ends at
        // 7777.
        foreach (var port in GamePorts) port.ConnectionPort = port.DefaultPort;
    }

    public override void SetServerReadyForPlayers() => Log.Warning(MockPrefix + nameof(SetServerReadyForPlayers));
    public override void ShutdownServer() => Log.Warning(MockPrefix + nameof(ShutdownServer));
    public override void AddConnectedPlayer(string clientBackendId) => Log.Warning(MockPrefix + nameof(AddConnectedPlayer));
    public override void RemoveConnectedPlayer(string clientBackendId) => Log.Warning(MockPrefix + nameof(RemoveConnectedPlayer));
    public override void DoLogin(string customLoginId) => Log.Warning(MockPrefix + nameof(DoLogin));
    public override void ListMultiplayerServers() => Log.Warning(MockPrefix + nameof(ListMultiplayerServers));
    public override void GetMultiplayerServerDetails(MultiplayerServerModel server) => Log.Warning(MockPrefix + nameof(GetMultiplayerServerDetails));
    public override void CreateMultiplayerServer() => Log.Warning(MockPrefix + nameof(CreateMultiplayerServer));
}
