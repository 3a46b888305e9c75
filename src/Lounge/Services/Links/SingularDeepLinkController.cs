using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Platform.Attribution;
using Lounge.Services.Analytics;

namespace Lounge.Services.Links;

/// <summary>
/// The deep-link controller over the attribution SDK: takes the links the SDK resolves, merges the link's query, the
/// SDK's parameters and the passthrough JSON (later sources winning), reports the attribution, and asks the SDK for
/// referrer short links.
/// </summary>
public class SingularDeepLinkController : ADeepLinkController, ISingularLinkHandler
{
    public const string ChannelPassthroughParamKey = "channel";
    public const string SingularReferrerNameParam = "referring_user_name";
    public const string SingularReferrerUserIdParam = "referring_user_id";
    public const string AttributionProvider = "Singular";

    public const string ShortenLinkPath = "/api/v1/s2s/shorten_link";
    public const string ShortLinkKey = "short_link";
    public const string NoShortLinkKeyError = "Response doesn't contain short_link key";
    public const string NoShortenHostError = "The attribution service's link-shortening host is not set.";
    public const string EditorResponseLog = "[SingularDeepLinkController.ShortenLinkRequest] Response: {0}";
    public const string EditorNoKeyError = "[SingularDeepLinkController.ShortenLinkRequest] The response has no \"short_link\" key.";
    public const string EditorRequestError = "[SingularDeepLinkController.ShortenLinkRequest] The request failed: {0}";

    public const string PassthroughErrorWarning = "[SingularDeepLinkController.OnSingularLinkResolved] Error parsing passthrough parameters: {0}";
    public const string NoSdkError = "[SingularDeepLinkController] The attribution SDK is not available: {0}";

    private bool _handlerRegistered;

    /// <summary>The SDK object's API key (a setting of the deployment; never logged).</summary>
    internal string _apiKey = ServicePlatform.DefaultAttributionApiKey;

    /// <summary>The attribution service's address for the editor's link shortening (scheme and host), or empty.</summary>
    internal string _shortenLinkHost = "";

    private bool _shortenEndpointAllowed;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        try
        {
            SingularSdk.SetSingularLinkHandler(this);
            _handlerRegistered = true;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(NoSdkError, e.Message);
        }
    }

    /// <summary>The product's hook for a new link; nothing here.</summary>
    public override void HandleDeepLinkReceived(string url, IReadOnlyDictionary<string, string> parameters) { }

    /// <summary>A link the SDK resolved: the merged parameters, the attribution report, then the link itself.</summary>
    public virtual void OnSingularLinkResolved(SingularLinkParams linkParams)
    {
        ArgumentNullException.ThrowIfNull(linkParams);
        // The SDK keeps its handler for the run; a destroyed controller must not take links any more.
        if (!EngineObject.IsAlive(this) || !_handlerRegistered) return;
        var deeplink = linkParams.Deeplink ?? "";
        if (deeplink.Length > MaxDeepLinkLength)
        {
            Log.Warning(TooLongWarning, deeplink.Length, MaxDeepLinkLength);
            return;
        }
        ParseUrlParameters(deeplink, keepExistingParams: false);
        foreach (var (key, value) in linkParams.UrlParameters) SetDeepLinkParameter(key, value);
        if (!string.IsNullOrEmpty(linkParams.Passthrough))
        {
            if (TryReadTextObject(linkParams.Passthrough, out var passthrough, out var error))
                foreach (var (key, value) in passthrough) SetDeepLinkParameter(key, value);
            else
                Log.Warning(PassthroughErrorWarning, LogText.Quote(error));
        }
        ReportAttribution();
        SetDeepLinkUrl(deeplink, parseParameters: false);
    }

    /// <summary>
    /// Writes the channel's name into <paramref name="customParameters"/>, takes the referrer entries out (the SDK
    /// receives the referrer apart) and asks the SDK for a referrer short link of the base link; always true.
    /// </summary>
    public override bool TryCreateShortTrackingLink(string baseTrackingLink, string fullTrackingLink, string? referrerName, string? referrerId,
        DeepLinkChannel channel, Dictionary<string, string?> customParameters, ShortLinkCreatedEventHandler callback)
    {
        ArgumentNullException.ThrowIfNull(customParameters);
        ArgumentNullException.ThrowIfNull(callback);
        customParameters[ChannelPassthroughParamKey] = channel.ToString();
        if (Application.IsEditor)
        {
            // The SDK does not run in the content editor: the service's server-to-server shortening does.
            customParameters[SingularReferrerNameParam] = referrerName;
            customParameters[SingularReferrerUserIdParam] = referrerId;
            ShortenLinkRequest(fullTrackingLink, callback);
            return true;
        }
        customParameters.Remove(SingularReferrerNameParam);
        customParameters.Remove(SingularReferrerUserIdParam);
        var passthrough = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in customParameters)
            if (value is not null) passthrough[key] = value;
        try
        {
            SingularSdk.CreateReferrerShortLink(baseTrackingLink, referrerName, referrerId, passthrough, (data, error) => callback(data, error));
        }
        catch (InvalidOperationException e)
        {
            Log.Error(NoSdkError, e.Message);
            // The caller expects its answer in a later frame, never inside the call.
            Runtime.Dispatcher.Post(() => callback(null, e.Message));
        }
        return true;
    }

    /// <summary>Posts the long link to the service's shortening endpoint; the callback gets the short link or the error.</summary>
    private void ShortenLinkRequest(string fullTrackingLink, ShortLinkCreatedEventHandler callback)
    {
        if (!Uri.TryCreate(_shortenLinkHost, UriKind.Absolute, out var host) || (host.Scheme != Uri.UriSchemeHttps && host.Scheme != Uri.UriSchemeHttp))
        {
            Runtime.Dispatcher.Post(() => callback(null, NoShortenHostError));
            return;
        }
        // Only the configured host's shortening endpoint is opened to the web service.
        if (!_shortenEndpointAllowed) WebService.AllowAddress(new Uri(host, ShortenLinkPath).AbsoluteUri);
        _shortenEndpointAllowed = true;
        var url = new Uri(host, ShortenLinkPath + "?a=" + Uri.EscapeDataString(_apiKey ?? "")).AbsoluteUri;
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["long_link"] = fullTrackingLink });
        WebService.SendHttpPostRequest(this, url, body, response =>
        {
            if (response.Result != WebRequestResult.Success)
            {
                Log.Error(EditorRequestError, LogText.Quote(response.Error));
                callback(null, response.Error);
                return;
            }
            Log.Info(EditorResponseLog, LogText.Quote(response.Text));
            if (response.Text is { } text && TryReadTextObject(text, out var values, out _) && values.TryGetValue(ShortLinkKey, out var shortLink))
                callback(shortLink, null);
            else
            {
                Log.Error(EditorNoKeyError);
                callback(null, NoShortLinkKeyError);
            }
        }, e =>
        {
            Log.Error(EditorRequestError, e.Message);
            callback(null, e.Message);
        });
    }

    /// <summary>Reads a JSON object whose members are all texts (null members are left out).</summary>
    public static bool TryReadTextObject(string text, out Dictionary<string, string> values, out string? error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"expected a JSON object, not {document.RootElement.ValueKind}";
                return false;
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Null) continue;
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    error = $"the member \"{member.Name}\" is {member.Value.ValueKind}, not a text";
                    values.Clear();
                    return false;
                }
                if (values.Count < MaxParameters || values.ContainsKey(member.Name)) values[member.Name] = member.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            values.Clear();
            return false;
        }
    }

    private void ReportAttribution()
    {
        string Get(string key) => _parameters.TryGetValue(key, out var value) ? value : "";
        var campaignName = Get("pcn");
        var record = new UserAcquisitionAnalyticsEvent
        {
            Provider = AttributionProvider,
            CampaignName = campaignName,
            CampaignId = _parameters.TryGetValue("pcid", out var id) ? id : campaignName,
            CreativeId = Get("pcrid"),
            Medium = Get("utm_medium"),
            Source = Get("wpsrc"),
            ClickId = Get("cl"),
            ReferrerUserId = Get(SingularReferrerUserIdParam),
        };
        AnalyticsController.DoesInstanceExist()?.TrackUserAcquisitionEvent(record);
    }
}
