using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Web;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Net.Eos;
using Lounge.Party.Players;
using Lounge.Services.Backend;
using Lounge.Services.Links;

namespace Lounge.Party.LiveOps;

/// <summary>
/// Builds the invite links of the room the device created or joined: the long tracking link with the room code in
/// its passthrough JSON, then the QR and Share short links of the attribution service. Reads room codes back from
/// scanned or pasted text (<see cref="TryGetLobbyCodeFromText"/>).
/// </summary>
public sealed partial class KumbaraDeepLinkController : SingularDeepLinkController
{
    public const string JoinGameDeepLink = "kumbara://join";
    public const string JoinQuery = "?_dl=kumbara%3A%2F%2Fjoin&_smtype=3";
    public const string PassthroughParameterName = "_p";
    public const string LobbyCodePassthroughParameterKey = "lobby";

    public const string DeepLinkLog = "[KumbaraDeepLinkController.CreateDeepLink] Deep Link: {0}";
    public const string ShortLinkLog = "[KumbaraDeepLinkController.OnReferrerShortLinkCreated] Short Link: {0}; Error: {1}";
    public const string StaleShortLinkLog = "[KumbaraDeepLinkController.OnReferrerShortLinkCreated] The short link for room {0} arrived after the links moved to room {1}; it is ignored.";
    public const string JoinFailedWarning = "[KumbaraDeepLinkController.OnLobbyJoined] Failed to join lobby: {0}";
    public const string ProcessParameterLog = "[KumbaraDeepLinkController.ProcessParameter] key: {0}; value: {1}";

    private static readonly DeviceEvent<Action<string>> s_onLobbyDeepLinkCreated = new();

    /// <summary>Set by the scene's builder; the deployment's settings asset when left empty.</summary>
    internal DeepLinkSettings? _settings;

    private bool _subscribed;

    /// <summary>Raised with the room code when the long link is built and again when the QR short link arrives.</summary>
    public static event Action<string> OnLobbyDeepLinkCreated
    {
        add => s_onLobbyDeepLinkCreated.Add(value);
        remove => s_onLobbyDeepLinkCreated.Remove(value);
    }

    /// <summary>The registered deep-link singleton as this class, or null when it is another kind.</summary>
    public static new KumbaraDeepLinkController? Instance => ADeepLinkController.Instance as KumbaraDeepLinkController;

    /// <summary>The code of the last link built; kept when the lobby is left.</summary>
    public string? CurrentLobbyCode { get; private set; }

    /// <summary>The link the QR code shows.</summary>
    public string? LobbyTrackingLink { get; private set; }

    /// <summary>The link offered for sharing.</summary>
    public string? LobbyShareableTrackingLink { get; private set; }

    /// <summary>The attribution service's tracking link of the product with the join query.</summary>
    public string JoinGameBaseUrl => (_settings?.JoinLinkAddress is { Length: > 0 } address ? address : DeepLinkSettings.DefaultJoinLinkAddress) + JoinQuery;

    /// <summary>
    /// What a QR code for <paramref name="roomCode"/> carries: the QR link when the code is the one the links were
    /// built for and a link exists, else the bare code.
    /// </summary>
    public string QrTextForRoomCode(string roomCode) =>
        string.Equals(roomCode, CurrentLobbyCode, StringComparison.Ordinal) && !string.IsNullOrEmpty(LobbyTrackingLink) ? LobbyTrackingLink : roomCode;

    protected override void Awake()
    {
        base.Awake();
        _settings ??= AssetLoader.Exists(DeepLinkSettings.AssetKey) ? AssetLoader.Load<DeepLinkSettings>(DeepLinkSettings.AssetKey) : null;
        if (_settings is not null) _shortenLinkHost = _settings.ShortenLinkHost ?? "";
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        ZNetLobbyManagerEOS.OnLobbyJoined += OnLobbyJoined;
        ZNetLobbyManagerEOS.OnLobbyExited += OnLobbyExited;
        _subscribed = true;
        if (ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId is { Length: > 0 } lobbyId) HandleLobbyJoin(lobbyId);
        Transform.SetAsLastSibling();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_subscribed) return;
        ZNetLobbyManagerEOS.OnLobbyJoined -= OnLobbyJoined;
        ZNetLobbyManagerEOS.OnLobbyExited -= OnLobbyExited;
        _subscribed = false;
    }

    public void HandleLobbyJoin(string? lobbyId) => CreateDeepLinkForLobbyCode(lobbyId, DeepLinkChannel.QR);

    /// <summary>Builds the links for the code; an empty code clears them.</summary>
    public void CreateDeepLinkForLobbyCode(string? lobbyCode, DeepLinkChannel channel)
    {
        if (string.IsNullOrEmpty(lobbyCode))
        {
            LobbyTrackingLink = null;
            LobbyShareableTrackingLink = null;
            return;
        }
        var parameters = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            [LobbyCodePassthroughParameterKey] = lobbyCode,
            [ChannelPassthroughParamKey] = channel.ToString(),
            [SingularReferrerNameParam] = LocalPlayerProfileController.DoesInstanceExist()?.PlayerName,
            [SingularReferrerUserIdParam] = BackendController.DoesInstanceExist()?.UserId,
        };
        CurrentLobbyCode = lobbyCode;
        CreateTrackingLink(JoinGameBaseUrl, parameters);
        RaiseLobbyDeepLinkCreated(lobbyCode);
    }

    /// <summary>Sets both links to the long link, then asks for the QR and the Share short links on the same parameter set.</summary>
    public void CreateTrackingLink(string baseTrackingLink, Dictionary<string, string?> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var link = LongLink(baseTrackingLink, parameters);
        Log.Info(DeepLinkLog, LogText.Quote(link, MaxLoggedLinkLength));
        LobbyTrackingLink = link;
        LobbyShareableTrackingLink = link;
        var referrerName = parameters.GetValueOrDefault(SingularReferrerNameParam);
        var referrerId = parameters.GetValueOrDefault(SingularReferrerUserIdParam);
        var code = CurrentLobbyCode;
        TryCreateShortTrackingLink(baseTrackingLink, link, referrerName, referrerId, DeepLinkChannel.QR, parameters,
            (data, error) => { if (IsForCurrentRoom(code)) OnReferrerShortLinkCreated_QRCodeChannel(data, error); });
        TryCreateShortTrackingLink(baseTrackingLink, link, referrerName, referrerId, DeepLinkChannel.Share, parameters,
            (data, error) => { if (IsForCurrentRoom(code)) OnReferrerShortLinkCreated_ShareChannel(data, error); });
    }

    public void OnReferrerShortLinkCreated_QRCodeChannel(string? shortLink, string? error)
    {
        Log.Info(ShortLinkLog, LogText.Quote(shortLink, MaxLoggedLinkLength), LogText.Quote(error));
        if (!string.IsNullOrEmpty(error) || string.IsNullOrEmpty(shortLink)) return;
        LobbyTrackingLink = shortLink + "?" + LobbyCodePassthroughParameterKey + "=" + CurrentLobbyCode;
        if (CurrentLobbyCode is { } code) RaiseLobbyDeepLinkCreated(code);
    }

    public void OnReferrerShortLinkCreated_ShareChannel(string? shortLink, string? error)
    {
        Log.Info(ShortLinkLog, LogText.Quote(shortLink, MaxLoggedLinkLength), LogText.Quote(error));
        if (!string.IsNullOrEmpty(error) || string.IsNullOrEmpty(shortLink)) return;
        LobbyShareableTrackingLink = shortLink;
    }

    public void ProcessParameter(string key, string value) => Log.Info(ProcessParameterLog, LogText.Quote(key), LogText.Quote(value));

    /// <summary>
    /// The base link, then "&amp;_p=" and the parameters as compact JSON (in their order, a missing value as null)
    /// encoded as a web form; the base link alone when there are none.
    /// </summary>
    public static string LongLink(string baseTrackingLink, IEnumerable<KeyValuePair<string, string?>> parameters)
    {
        var list = parameters.ToList();
        if (list.Count == 0) return baseTrackingLink;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in list)
            {
                if (value is null) writer.WriteNull(key);
                else writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        var json = Encoding.UTF8.GetString(buffer.ToArray());
        return baseTrackingLink + "&" + PassthroughParameterName + "=" + HttpUtility.UrlEncode(json, Encoding.UTF8);
    }

    private void OnLobbyJoined(string? lobbyId, bool success, ZNetResult result)
    {
        if (success) HandleLobbyJoin(lobbyId);
        else Log.Warning(JoinFailedWarning, result.Value.ToString());
    }

    private void OnLobbyExited(string? lobbyId, bool success, ZNetResult result)
    {
        LobbyTrackingLink = null;
        LobbyShareableTrackingLink = null;
    }

    /// <summary>A short link belongs to the room it was asked for; once links were built for another room it is stale.</summary>
    private bool IsForCurrentRoom(string? code)
    {
        if (!EngineObject.IsAlive(this)) return false;
        if (string.Equals(code, CurrentLobbyCode, StringComparison.Ordinal)) return true;
        Log.Info(StaleShortLinkLog, code, CurrentLobbyCode);
        return false;
    }

    private static void RaiseLobbyDeepLinkCreated(string code) =>
        GuardedEvent.RaiseEach(s_onLobbyDeepLinkCreated.Handler, handler => handler(code), "[KumbaraDeepLinkController] A listener of OnLobbyDeepLinkCreated failed: {0}");
}
