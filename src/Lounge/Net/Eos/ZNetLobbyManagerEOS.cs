/*
 * Holds what hosting and joining share: the code rules, the current lobby's state, the events and
 * the transport lookup. TryInitialize runs once, from Start or from the first CreateLobby or
 * JoinLobby call, and subscribes to the remote settings and to the client's state.
 * ApplyRemoteSettings then checks the remote length and alphabet before GenerateLobbyCode may use
 * them. The Raise methods are the way from the instance to the static events, and TransportIndex
 * and GetTransport find the LAN and relay transports by type.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Net.Eos;

/// <summary>
/// Turns a room code into a running connection. The host generates the code, serves the LAN, creates the online
/// lobby under the code, publishes it as the public attribute "lobby_name" and, once that is done, serves the relay
/// too. A phone joins the lobby by the typed code, takes its owner as the relay's server and starts its client;
/// when that client stops it leaves the lobby. Every step ends in one of five static events.
/// </summary>
public sealed partial class ZNetLobbyManagerEOS : SingletonBehaviour<ZNetLobbyManagerEOS>
{
    public const uint MaxLobbyMembers = 64;
    public const int DefaultLobbyCodeLength = 4;
    public const string DefaultValidLobbyCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const string LobbyCodeLengthKey = "lobby_code_length";
    public const string LobbyValidCharactersKey = "lobby_valid_characters";
    public const string LobbyNameAttributeKey = "lobby_name";

    /// <summary>The shortest code the online services take as a lobby id.</summary>
    public const int MinLobbyCodeLength = 4;

    public const int MaxLobbyCodeLength = 16;

    public const string BadCodeLengthWarning = "[ZNetLobbyManagerEOS.ApplyRemoteSettings] The remote code length {0} is not usable (4 to 16): the default {1} stands.";
    public const string BadAlphabetWarning = "[ZNetLobbyManagerEOS.ApplyRemoteSettings] The remote code alphabet {0} is not usable (letters only): the default stands.";
    public const string NoNetworkWarning = "[ZNetLobbyManagerEOS.TryInitialize] There is no network manager: the client's stop cannot be followed.";

    /// <summary>
    /// Static, so listeners can subscribe before a manager exists; they also stay subscribed after
    /// it is destroyed and have to remove themselves.
    /// </summary>
    private static readonly DeviceEvent<LobbyCreatedEventHandler> s_onLobbyCreated = new();
    private static readonly DeviceEvent<LobbyEventHandler> s_onLobbyJoined = new();
    private static readonly DeviceEvent<LobbyEventHandler> s_onLobbyExited = new();
    private static readonly DeviceEvent<JoiningLobbyEventHandler> s_onJoiningLobby = new();
    private static readonly DeviceEvent<LeavingLobbyEventHandler> s_onLeavingLobby = new();

    /// <summary>Where the code length and alphabet come from; the device's remote-settings front unless set.</summary>
    internal IRemoteSettingsFront? _remoteSettings;

    /// <summary>
    /// Set only when TryInitialize made the front itself, which marks it as this object's to
    /// dispose.
    /// </summary>
    private RemoteSettingsFront? _ownFront;

    /// <summary>
    /// Used together with the alphabet by GenerateLobbyCode; ApplyRemoteSettings replaces both at
    /// once, and only with checked values.
    /// </summary>
    private int _lobbyCodeLength = DefaultLobbyCodeLength;
    private string _validLobbyCharacters = DefaultValidLobbyCharacters;
    private bool _initialized;
    /// <summary>
    /// For a host, the id the service granted; for a phone, the typed code, stored before any
    /// answer. A value here therefore does not mean that the lobby was joined: _joinedLobby says
    /// that.
    /// </summary>
    private string? _lobbyId;
    /// <summary>
    /// The user who hosts: the local user once the host's attribute update has succeeded, or the
    /// owner read from the lobby's details on a phone.
    /// </summary>
    private string? _ownerId;
    private bool _joinedLobby;
    private bool _lobbyChangeInProgress;
    /// <summary>
    /// Kept, like the client manager below, so that OnDestroy can unsubscribe from the same object
    /// even if the current one has changed.
    /// </summary>
    private IRemoteSettingsFront? _subscribedSettings;
    private ClientManager? _subscribedClient;

    public static event LobbyCreatedEventHandler OnLobbyCreated
    {
        add => s_onLobbyCreated.Add(value);
        remove => s_onLobbyCreated.Remove(value);
    }

    public static event LobbyEventHandler OnLobbyJoined
    {
        add => s_onLobbyJoined.Add(value);
        remove => s_onLobbyJoined.Remove(value);
    }

    public static event LobbyEventHandler OnLobbyExited
    {
        add => s_onLobbyExited.Add(value);
        remove => s_onLobbyExited.Remove(value);
    }

    public static event JoiningLobbyEventHandler OnJoiningLobby
    {
        add => s_onJoiningLobby.Add(value);
        remove => s_onJoiningLobby.Remove(value);
    }

    public static event LeavingLobbyEventHandler OnLeavingLobby
    {
        add => s_onLeavingLobby.Add(value);
        remove => s_onLeavingLobby.Remove(value);
    }

    public int LobbyCodeLength => _lobbyCodeLength;

    public string ValidLobbyCharacters => _validLobbyCharacters;

    public string? LobbyId => _lobbyId;

    public string? OwnerId => _ownerId;

    public bool JoinedLobby => _joinedLobby;

    /// <summary>A room code of the current length, each character drawn from the current alphabet.</summary>
    public string GenerateLobbyCode()
    {
        var random = DeviceRuntime.CurrentOrThrow.Random;
        var code = new char[_lobbyCodeLength];
        // Next excludes its upper bound, so each index is valid as long as the alphabet is not
        // empty, which ApplyRemoteSettings ensures. Characters may repeat; with the defaults there
        // are 26^4 = 456,976 codes, so two hosts can draw the same one and CreateLobby has to be
        // ready to retry.
        for (var i = 0; i < code.Length; i++) code[i] = _validLobbyCharacters[random.Next(_validLobbyCharacters.Length)];
        return new string(code);
    }

    /// <summary>A typed code as lobby ids are kept: white space trimmed, upper case by the invariant culture.</summary>
    public static string NormalizeLobbyCode(string? code) => (code ?? "").Trim().ToUpperInvariant();

    protected override void Start()
    {
        // An instance that is not the registered one sets nothing up here, which keeps a duplicate
        // from handling the same events twice.
        if (IsRegisteredInstance) TryInitialize();
    }

    /// <summary>
    /// Callable at any time: CreateLobby and JoinLobby call it too, so they work even before Start
    /// has run.
    /// </summary>
    private void TryInitialize()
    {
        if (_initialized) return;
        // A front set beforehand wins; otherwise one is built only if the settings controller
        // already exists, and without either the default code rules stay.
        if (_remoteSettings is null && ZelkRemoteSettingsController.DoesInstanceExist() is { } front) _remoteSettings = _ownFront = new RemoteSettingsFront(front);
        if (_remoteSettings is { } settings)
        {
            // Settings fetched before this point are applied at once, as their event may already
            // have passed; the subscription covers later fetches.
            if (settings.IsInitialized) ApplyRemoteSettings();
            settings.RemoteSettingsFetched += ApplyRemoteSettings;
            _subscribedSettings = settings;
        }
        if (NetworkManager.Current is { } network)
        {
            network.ClientManager.OnClientConnectionState += OnClientConnectionState;
            _subscribedClient = network.ClientManager;
        }
        else Log.Warning(NoNetworkWarning);
        // Keeps later calls from subscribing a second time, which would run each handler twice.
        _initialized = true;
    }

    /// <summary>
    /// Runs for settings that were already there and again after each fetch. Codes handed out
    /// earlier are not affected; the next generated one follows the new rules.
    /// </summary>
    private void ApplyRemoteSettings()
    {
        if (_remoteSettings is not { } settings) return;
        var length = settings.GetInt(LobbyCodeLengthKey, DefaultLobbyCodeLength);
        // Both limits are allowed. A value outside them is not moved to the nearest limit: 3 and
        // 20 both give the default of 4.
        if (length is < MinLobbyCodeLength or > MaxLobbyCodeLength)
        {
            Log.Warning(BadCodeLengthWarning, length, DefaultLobbyCodeLength);
            length = DefaultLobbyCodeLength;
        }
        // Upper case is needed because NormalizeLobbyCode upper-cases what players type, so a
        // lower-case letter in a code could not be matched. Removing duplicates keeps the letters
        // equally likely: "aAbc" becomes "ABC".
        var alphabet = new string(settings.GetString(LobbyValidCharactersKey, DefaultValidLobbyCharacters).ToUpperInvariant().Distinct().ToArray());
        // The length is tested separately because All is true for an empty string. One character
        // that is not a letter rejects the whole alphabet, so "ABC1" gives the default and not
        // "ABC".
        if (alphabet.Length == 0 || !alphabet.All(char.IsLetter))
        {
            Log.Warning(BadAlphabetWarning, LogText.Quote(alphabet));
            alphabet = DefaultValidLobbyCharacters;
        }
        (_lobbyCodeLength, _validLobbyCharacters) = (length, alphabet);
    }

    /// <summary>
    /// Like the other Raise methods, calls the listeners directly, so they run before the next step
    /// of the caller, and does nothing when there are none.
    /// </summary>
    private static void RaiseJoining(bool isJoining, string? lobbyId) => s_onJoiningLobby.Handler?.Invoke(isJoining, lobbyId);

    private static void RaiseCreated(bool success, ZNetResult result) => s_onLobbyCreated.Handler?.Invoke(success, result);

    private static void RaiseJoined(string? lobbyId, bool success, ZNetResult result) => s_onLobbyJoined.Handler?.Invoke(lobbyId, success, result);

    private static void RaiseExited(string? lobbyId, bool success, ZNetResult result) => s_onLobbyExited.Handler?.Invoke(lobbyId, success, result);

    private static void RaiseLeaving(bool isLeaving, string? lobbyId) => s_onLeavingLobby.Handler?.Invoke(isLeaving, lobbyId);

    /// <summary>
    /// Null without a network manager, and also when its transport is not a MultiTransport;
    /// TransportIndex then finds nothing.
    /// </summary>
    private static MultiTransport? Multi => NetworkManager.Current?.TransportManager.Transport as MultiTransport;

    /// <summary>
    /// Gives the position of the first transport that is a T or derives from it, which is the
    /// number StartConnection and ClientTransportIndex take. Callers have to check for -1 before
    /// using it.
    /// </summary>
    private static int TransportIndex<T>() where T : Transport
    {
        if (Multi is not { } multi) return -1;
        for (var i = 0; i < multi.Transports.Count; i++)
            if (multi.Transports[i] is T) return i;
        return -1;
    }

    private static T? GetTransport<T>() where T : Transport => NetworkManager.Current?.TransportManager.GetTransport<T>();
}
