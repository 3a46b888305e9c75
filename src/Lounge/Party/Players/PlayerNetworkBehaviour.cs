/*
 * Keeps a phone player's state and life cycle on both ends; the role of the running process
 * decides which branch a method takes. On the host, OnStartServer takes the owner's id, registers
 * the player and then hands out index, colour and icon. On the phone, OnStartClient registers the
 * player locally, follows the round-trip time and sends name and model. Names and input take
 * effect in the Handle methods, whether they come from a local call or from the network. The stop
 * and destroy methods undo the registration and the subscriptions.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.Networking;
using Lounge.Party.MiniGame.Phone;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.Players;

/// <summary>
/// A phone's player on the network, spawned by the host for the phone's connection and owned by the phone. The
/// host hands out and synchronises index, colour, icon, model and leader flag; the phone sends its name, model,
/// round-trip time, buttons and sticks as server calls, which the host checks before taking them.
/// </summary>
public sealed partial class PlayerNetworkBehaviour : NetworkBehaviour, IPlayerBehaviourType
{
#pragma warning disable IDE1006 // the product's own names
    internal const string _playerFullBodyModelAddressPrefKey = "settings.customization.fullBodyModel";
#pragma warning restore IDE1006
    public const string DefaultPlayerName = "DefaultPlayer";
    public const string PrefabName = "PlayerNetworkBehaviour";

    public const string StartedOnServerLog = "[PlayerNetworkBehaviour.OnSpawnServer] PlayerNetworkBehaviour started with connection id: {0}";
    public const string RegisterFailedLog = "[PlayerNetworkBehaviour.OnSpawnServer] Failed to register player with id: {0}";
    public const string ServerSyncVarsLog = "[PlayerNetworkBehaviour.InitializeServerSyncVars] Server SyncVars initialized for player with index {0} and color {1}";
    public const string ClientSyncVarsLog = "[PlayerNetworkBehaviour.InitializeClientSyncVars] Client SyncVars initialized for player with index {0} and color {1}";
    public const string LeaderChangedLog = "[PlayerNetworkBehaviour.OnLeaderStatusChanged] previous: {0}, next: {1}, asServer: {2}";
    public const string ModelPrefError = "[JoystickPlayerBehaviour] Error getting player full body model address: {0}";
    public const string StoppedLog = "[PlayerNetworkBehaviour.OnStopNetwork] Player object stopped. Connection id: {0}";

    public static readonly SyncVarSettings ReliableSyncVarSettings = new() { Channel = Channel.Reliable };
    private static readonly SyncVarSettings s_notToOwner = new() { Channel = Channel.Reliable, SendToOwner = false };

    /// <summary>
    /// The SyncVars are null until RegisterNetwork creates them, so the properties built on them
    /// cannot be used earlier.
    /// </summary>
    private SyncVar<ushort> _playerIndex = null!;
    private SyncVar<Vector4> _playerColor = null!;
    private SyncVar<string?> _playerModelAddress = null!;
    private SyncVar<string?> _playerIconAddress = null!;
    /// <summary>
    /// A plain field, not a SyncVar: the name travels as a server call from the phone, and the
    /// host's stored form is not synchronised back.
    /// </summary>
    private string _playerName = "";
    private SyncVar<bool> _isLeader = null!;
    private SyncVar<long> _roundTripTime = null!;
    /// <summary>
    /// The two subscribed objects are remembered so that the handlers come off the same instances
    /// they were added to.
    /// </summary>
    private TimeManager? _subscribedTimeManager;
    private LocalPlayerProfileController? _subscribedProfile;

    /// <summary>A data item of this player changed (connection id, what).</summary>
    public event Action<int, PlayerDataType>? OnPlayerDataChange;

    /// <summary>The phone's round-trip time changed (connection id, milliseconds).</summary>
    public event Action<int, long>? OnRoundTripTimeChanged;

    /// <summary>The held buttons arrived (connection id, buttons), also when unchanged.</summary>
    public event Action<int, VirtualInputAction>? OnPlayerInputActionChanged;

    /// <summary>Host: the owning phone's client id. Phone: the network object's id.</summary>
    public int ConnectionId { get; private set; } = -1;

    public bool IsMobile => true;
    public bool IsBot => false;

    public ushort PlayerIndex
    {
        get => _playerIndex.Value;
        // Writes the SyncVar alone. Index and leader flag have no server call, unlike colour,
        // model and icon, because the host assigns them.
        set => _playerIndex.Value = value;
    }

    public Vector4 PlayerColor
    {
        get => _playerColor.Value;
        set
        {
            // On the owning phone the wish is sent first and the local copy is set without waiting
            // for an answer. If the host refuses the call, the host's value stays as it was. On
            // the host nothing is sent and only the SyncVar write below counts. The model and icon
            // setters work the same way.
            SendFromOwner(RpcPlayerColor, value, static (w, v) => w.WriteColor(v));
            _playerColor.Value = value;
        }
    }

    public string? PlayerModelAddress
    {
        get => _playerModelAddress.Value;
        set
        {
            SendFromOwner(RpcPlayerModelAddress, value, static (w, v) => w.WriteString(v));
            _playerModelAddress.Value = value;
        }
    }

    public string? PlayerIconAddress
    {
        get => _playerIconAddress.Value;
        set
        {
            SendFromOwner(RpcPlayerIconAddress, value, static (w, v) => w.WriteString(v));
            _playerIconAddress.Value = value;
        }
    }

    public string PlayerName
    {
        get => _playerName;
        set => SetPlayerName(value);
    }

    public bool IsLeader
    {
        get => _isLeader.Value;
        set => _isLeader.Value = value;
    }

    public long RoundTripTime
    {
        get => _roundTripTime.Value;
        set
        {
            SendFromOwner(RpcRoundTripTime, value, static (w, v) => w.WriteInt64(v));
            _roundTripTime.Value = value;
        }
    }

    public VirtualInputAction PlayerInputAction { get; private set; }
    public Vector2 Analog1Input { get; private set; }
    public Vector2 Analog2Input { get; private set; }

    public void SetPlayerName(string newName)
    {
        // The phone keeps the name as given while the host stores its bounded form, so the two can
        // differ: a name of 30 letters stays whole here and is cut to 24 on the host.
        if (IsClientOnlyStarted) SendServerRpc(RpcSetPlayerName, newName, static (w, n) => w.WriteString(n));
        HandlePlayerNameChange(newName);
    }

    public void HandlePlayerNameChange(string? newName)
    {
        // Null becomes an empty string, so PlayerName is never null. The event is raised even when
        // the name is the same as before.
        _playerName = newName ?? "";
        OnPlayerDataChange?.Invoke(ConnectionId, PlayerDataType.Name);
    }

    public void SetVirtualInputAction(VirtualInputAction inputAction)
    {
        // A phone only sends its buttons: its own PlayerInputAction stays as it was and no event
        // is raised there. In the other roles the value is applied directly.
        if (IsClientOnlyStarted) SendServerRpc(RpcSetVirtualInputAction, (int)inputAction, static (w, a) => w.WriteInt32(a));
        else HandleVirtualInputAction(inputAction);
    }

    public void HandleVirtualInputAction(VirtualInputAction inputAction)
    {
        // Stored before the event is raised, so a listener that reads PlayerInputAction instead of
        // the argument sees the new buttons.
        PlayerInputAction = inputAction;
        OnPlayerInputActionChanged?.Invoke(ConnectionId, inputAction);
    }

    public void SetAnalogInput(AnalogInputIndex analogIndex, Vector2 input)
    {
        if (IsClientOnlyStarted)
            SendServerRpc(RpcSetAnalogInput, (analogIndex, input), static (w, s) =>
            {
                // Index first, then vector: OnSetAnalogInputCall reads them in this order, so both
                // places must change together.
                w.WriteInt32((int)s.analogIndex);
                w.WriteVector2(s.input);
            });
        else HandleAnalogInput(analogIndex, input);
    }

    public void HandleAnalogInput(AnalogInputIndex analogIndex, Vector2 input)
    {
        // Clamping here covers local and received input alike. A stick of (3, 4) has length 5 and
        // is stored as (0.6, 0.8), (0.3, 0.4) is kept, and a NaN component gives (0, 0).
        var value = PlayerInputRules.ClampStick(input);
        if (analogIndex == AnalogInputIndex.Analog1) Analog1Input = value;
        else if (analogIndex == AnalogInputIndex.Analog2) Analog2Input = value;
    }

    /// <summary>Sent only when the caller owns the object; no system code calls it.</summary>
    public void SetClientTimeoutOverride(ushort seconds)
    {
        if (IsOwner) SendServerRpc(RpcSetClientTimeoutOverride, seconds, static (w, s) => w.WriteUInt16(s));
    }

    /// <summary>
    /// Sent only by the owner, like SetClientTimeoutOverride. The host's handlers for both log a
    /// refusal and leave the time-out alone.
    /// </summary>
    public void ClearClientTimeoutOverride()
    {
        if (IsOwner) SendServerRpc(RpcClearClientTimeoutOverride);
    }

    // A value a phone writes itself travels as its server call; elsewhere (the host) only the local write runs.
    private void SendFromOwner<T>(byte rpcId, T value, RpcWriter<T> write)
    {
        // Both tests are needed: the first leaves out the host, the second a client that does not
        // own this object.
        if (IsClientOnlyStarted && IsOwner) SendServerRpc(rpcId, value, write);
    }

    protected override void OnStartServer()
    {
        // Set before RegisterPlayer, so the registry sees the owner's id and not the initial -1.
        ConnectionId = OwnerId;
        Log.Info(StartedOnServerLog, ConnectionId);
        var registry = NetworkPlayersController.Instance;
        if (registry is null || !registry.RegisterPlayer(this))
        {
            // A refused phone leaves no slot, colour or icon taken: it is kicked before it holds any.
            Log.Info(RegisterFailedLog, ConnectionId);
            // The return after the kick keeps a refused player from reaching
            // InitializeServerSyncVars, where index, colour and icon are handed out.
            Net.ZNetNetworkController.Instance?.KickClient(ConnectionId);
            return;
        }
        InitializeServerSyncVars(registry);
    }

    private void InitializeServerSyncVars(NetworkPlayersController registry)
    {
        if (!IsServerStarted) return;
        var index = registry.GetNextPlayerIndexAvailable();
        // A negative index ends the set-up before colour and icon are assigned and before
        // InitialData is raised. Without this test, -1 would become 65535 in the cast below.
        if (index < 0) return;
        _playerIndex.Value = (ushort)index;
        // The colour follows from the index, so the index is settled first. MissingPlayerColor is
        // used when there is no game configuration.
        _playerColor.Value = PlayerConfigurations.GameConfig?.GetPlayerColor(index) ?? Configuration.GameConfigurationSO.MissingPlayerColor;
        _playerIconAddress.Value = registry.GetRandomPlayerIconAddressAvailable();
        // Raised after index, colour and icon are written, so a listener finds all three filled
        // in.
        OnPlayerDataChange?.Invoke(ConnectionId, PlayerDataType.InitialData);
        Log.Info(ServerSyncVarsLog, index, _playerColor.Value);
    }

    protected override void OnSpawnServer(NetworkConnection connection)
    {
        // Only the owner observes this object; another observer's id would misname the player.
        if (ReferenceEquals(connection, Owner)) ConnectionId = connection.ClientId;
    }

    protected override void OnStartClient()
    {
        // Set first, because the registration, the local player id and the events below all use
        // it.
        ConnectionId = ObjectId;
        var registry = NetworkPlayersController.Instance;
        if (!IsServerStarted)
        {
            // Only a pure client registers here; on the host OnStartServer has already done it.
            registry?.RegisterPlayer(this);
            if (TimeManager is { } time)
            {
                _subscribedTimeManager = time;
                time.OnRoundTripTimeUpdated += OnRoundTripTimeUpdated;
                // The event brings later measurements, so the current one is passed on once by
                // hand; the setter also sends it to the host.
                RoundTripTime = time.RoundTripTime;
            }
        }
        registry?.SetLocalPlayerId(ConnectionId);
        var profile = LocalPlayerProfileController.DoesInstanceExist();
        var nickname = profile?.PlayerName;
        // A missing or empty nickname becomes DefaultPlayer. Going through SetPlayerName also
        // sends the name to the host, as do later changes of the profile's name.
        SetPlayerName(string.IsNullOrEmpty(nickname) ? DefaultPlayerName : nickname);
        LoadStoredModel();
        if (profile is not null)
        {
            _subscribedProfile = profile;
            profile.OnPlayerNameChange += SetPlayerName;
        }
        OnPlayerDataChange?.Invoke(ConnectionId, PlayerDataType.InitialData);
        Log.Info(ClientSyncVarsLog, _playerIndex.Value, _playerColor.Value);
    }

    /// <summary>
    /// Takes the model stored in the preferences, or a random one from the catalogue when there is
    /// no preferences controller, the read reports an error or no value is stored. The setter then
    /// sends the choice to the host.
    /// </summary>
    private void LoadStoredModel()
    {
        var prefs = ZelkPrefsController.DoesInstanceExist();
        if (prefs is null)
        {
            PlayerModelAddress = PlayerConfigurations.Customization?.GetRandomPlayerModelAddress();
            return;
        }
        prefs.GetPrefValue(_playerFullBodyModelAddressPrefKey, (pref, error) =>
        {
            // The answer comes through a callback and may arrive after this object was destroyed,
            // when its SyncVar must no longer be written.
            if (!IsAlive(this)) return;
            if (!string.IsNullOrEmpty(error)) Log.Error(ModelPrefError, error);
            else if (pref?.StringValue is { } stored)
            {
                PlayerModelAddress = stored;
                return;
            }
            PlayerModelAddress = PlayerConfigurations.Customization?.GetRandomPlayerModelAddress();
        }, null, PrefsOptions.None);
    }

    private void OnRoundTripTimeUpdated(long milliseconds) => RoundTripTime = milliseconds;

    protected override void OnStopNetwork()
    {
        Log.Info(StoppedLog, ConnectionId);
        NetworkPlayersController.DoesInstanceExist()?.UnregisterPlayerOf(this);
        // Otherwise the time manager would keep a reference to the stopped object and go on
        // writing its round-trip time.
        if (_subscribedTimeManager is { } time) time.OnRoundTripTimeUpdated -= OnRoundTripTimeUpdated;
        _subscribedTimeManager = null;
    }

    protected override void OnStopClient()
    {
        // A pure client forgets its local player id and takes the leader flag off its interface,
        // since a stopped object brings no further leader change.
        if (!IsServerStarted)
        {
            NetworkPlayersController.DoesInstanceExist()?.ClearLocalPlayerId();
            ClientMiniGameController.DoesInstanceExist()?.SetLeaderStatus(false);
        }
        UnsubscribeProfile();
    }

    protected override void OnDestroy()
    {
        // Repeats the clean-up for an object destroyed without the stop methods having run. Both
        // fields are null after the first pass, so a second one does nothing.
        UnsubscribeProfile();
        if (_subscribedTimeManager is { } time) time.OnRoundTripTimeUpdated -= OnRoundTripTimeUpdated;
        _subscribedTimeManager = null;
        base.OnDestroy();
    }

    private void UnsubscribeProfile()
    {
        // The profile may have been destroyed before this object, so it is tested before the
        // handler is removed.
        if (_subscribedProfile is { } profile && IsAlive(profile)) profile.OnPlayerNameChange -= SetPlayerName;
        _subscribedProfile = null;
    }
}
