using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;

namespace Lounge.Services.Links;

/// <summary>
/// The one deep-link singleton: keeps the last link the application was opened with, the parameters read from it,
/// and announces each new link. Makes the invite short links of the attribution service.
/// </summary>
public abstract class ADeepLinkController : SingletonBehaviour<ADeepLinkController>
{
    public const string SetDeepLinkUrlLog = "[DeepLinkController.SetDeepLinkUrl] Parameter Count: {0}; URL: {1}";
    public const string TooLongWarning = "[DeepLinkController.SetDeepLinkUrl] A deep link of {0} characters is over the limit of {1}; it is ignored.";

    /// <summary>The longest link taken: a link comes from outside (the system, a scanned code, the command line).</summary>
    public const int MaxDeepLinkLength = 4096;

    /// <summary>The part of a link, or of the text read from one, that a log line shows.</summary>
    public const int MaxLoggedLinkLength = 1024;

    /// <summary>The most parameters one link may set; further pairs are dropped.</summary>
    public const int MaxParameters = 64;

    private static readonly DeviceEvent<DeepLinkEventHandler> s_onDeepLinkReceived = new();

    protected string _deepLinkUrl = "";
    protected readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);

    /// <summary>Raised after every <see cref="SetDeepLinkUrl"/> with the link and its parameters.</summary>
    public static event DeepLinkEventHandler OnDeepLinkReceived
    {
        add => s_onDeepLinkReceived.Add(value);
        remove => s_onDeepLinkReceived.Remove(value);
    }

    public string DeepLinkUrl => _deepLinkUrl;

    public IReadOnlyDictionary<string, string> Parameters => _parameters;

    public bool HasDeepLinkUrl() => !string.IsNullOrEmpty(_deepLinkUrl);

    /// <summary>Keeps the link (reading its query into the parameters when asked), then tells the subclass and the listeners.</summary>
    public void SetDeepLinkUrl(string? url, bool parseParameters)
    {
        url ??= "";
        if (url.Length > MaxDeepLinkLength)
        {
            Log.Warning(TooLongWarning, url.Length, MaxDeepLinkLength);
            return;
        }
        _deepLinkUrl = url;
        if (parseParameters) ParseUrlParameters(url, keepExistingParams: false);
        Log.Info(SetDeepLinkUrlLog, _parameters.Count, LogText.Quote(url, MaxLoggedLinkLength));
        HandleDeepLinkReceived(url, _parameters);
        GuardedEvent.RaiseEach(s_onDeepLinkReceived.Handler, handler => handler(url, _parameters), "[DeepLinkController.SetDeepLinkUrl] A listener failed: {0}");
    }

    /// <summary>
    /// Reads the pairs of the text between the first and a second "?": split at "&amp;" and "=", the first two pieces
    /// of a pair kept, a later pair of a name winning, nothing decoded; a part without "=" is skipped.
    /// </summary>
    public void ParseUrlParameters(string? url, bool keepExistingParams)
    {
        if (!keepExistingParams) ClearDeepLinkParameters();
        if (url is null || url.Length > MaxDeepLinkLength) return;
        var pieces = url.Split('?');
        if (pieces.Length < 2) return;
        foreach (var part in pieces[1].Split('&'))
        {
            var pair = part.Split('=');
            if (pair.Length >= 2) SetDeepLinkParameter(pair[0], pair[1]);
        }
    }

    public void ClearDeepLinkParameters() => _parameters.Clear();

    /// <summary>Sets or overwrites one entry; a new name beyond <see cref="MaxParameters"/> is dropped.</summary>
    public void SetDeepLinkParameter(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_parameters.Count >= MaxParameters && !_parameters.ContainsKey(key)) return;
        _parameters[key] = value ?? "";
    }

    public void SetDeepLinkParameters(IReadOnlyDictionary<string, string> parameters, bool keepExistingParams)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!keepExistingParams) ClearDeepLinkParameters();
        foreach (var (key, value) in parameters) SetDeepLinkParameter(key, value);
    }

    public abstract void HandleDeepLinkReceived(string url, IReadOnlyDictionary<string, string> parameters);

    /// <summary>Asks for a short link of the attribution service; the callback gets the answer in a later frame.</summary>
    public abstract bool TryCreateShortTrackingLink(string baseTrackingLink, string fullTrackingLink, string? referrerName, string? referrerId,
        DeepLinkChannel channel, Dictionary<string, string?> customParameters, ShortLinkCreatedEventHandler callback);
}
