namespace Lounge.Platform.Attribution;

/// <summary>
/// A resolved link: the deep link (the link's "_dl" value, else the opened link itself), the passthrough text
/// (JSON, or empty), whether it was deferred, and the link's other query parameters, decoded.
/// </summary>
public sealed class SingularLinkParams(string deeplink, string passthrough, bool isDeferred, IReadOnlyDictionary<string, string> urlParameters)
{
    public string Deeplink { get; } = deeplink;
    public string Passthrough { get; } = passthrough;
    public bool IsDeferred { get; } = isDeferred;
    public IReadOnlyDictionary<string, string> UrlParameters { get; } = urlParameters;
}
