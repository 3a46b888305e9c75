using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Attribution;

public static partial class SingularSdk
{
    public const string ErrorNotStarted = "Singular SDK is not initialized.";
    public const string ErrorOffline = "Network error: the device is offline.";

    private const int ShortCodeLength = 10;
    private const string Base62 = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>The handler of resolved links; a link the app was opened with earlier is delivered to it.</summary>
    public static void SetSingularLinkHandler(ISingularLinkHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var device = SingularDevice.Current;
        device.LinkHandler = handler;
        DeliverPendingLink(device);
    }

    /// <summary>
    /// The app was opened with a link (from the system, a scanned code or the command line). Once the SDK has
    /// started and a handler is set, the handler receives the resolved link in a later frame after the latency;
    /// a short link of this stand-in waits until the device is online, then resolves to its base link and
    /// passthrough parameters.
    /// </summary>
    public static void OpenLink(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var device = SingularDevice.Current;
        device.PendingLink = url;
        DeliverPendingLink(device);
    }

    /// <summary>
    /// Creates a short link for a referrer: the base link with the referrer and the passthrough parameters (copied
    /// now; the caller may change its map afterwards). The callback gets (link, null) or (null, error) in a later
    /// frame. The same request gives the same link.
    /// </summary>
    public static void CreateReferrerShortLink(string baseLink, string? referrerName, string? referrerId,
        IReadOnlyDictionary<string, string>? passthroughParams, ShortLinkCallback completionHandler)
    {
        ArgumentNullException.ThrowIfNull(completionHandler);
        var device = SingularDevice.Current;
        var passthrough = new Dictionary<string, string>(passthroughParams ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        DeferredAnswer.Post(device.Settings.LatencySeconds, () =>
        {
            var (link, error) = CreateShortLink(device, baseLink, referrerName, referrerId, passthrough);
            device.Calls.Write("CreateReferrerShortLink", error,
                ("baseLink", baseLink), ("referrerName", referrerName), ("referrerId", referrerId),
                ("passthrough", ToJson(passthrough)), ("shortLink", link));
            completionHandler(link, error);
        });
    }

    private static (string? Link, string? Error) CreateShortLink(SingularDevice device, string baseLink, string? referrerName,
        string? referrerId, Dictionary<string, string> passthrough)
    {
        var settings = device.Settings;
        if (!device.Started) return (null, ErrorNotStarted);
        if (!settings.IsOnline()) return (null, ErrorOffline);
        if (settings.ShortLinkError is { } injected) return (null, injected);
        if (string.IsNullOrEmpty(baseLink) || !Uri.TryCreate(baseLink, UriKind.Absolute, out _))
            return (null, $"Invalid base link: \"{baseLink}\".");

        var code = ShortCode(baseLink, referrerName, referrerId, passthrough);
        var record = new ShortLinkRecord
        {
            ShortLink = settings.ShortLinkBase + code,
            BaseLink = baseLink,
            ReferrerName = referrerName,
            ReferrerId = referrerId,
            Passthrough = passthrough,
            CreatedUtc = settings.Time.GetUtcNow().UtcDateTime,
            Installation = device.InstallationId,
        };
        if (!JsonStateFile.Save(ShortLinkPath(device, code), record, SingularDevice.Owner))
            return (null, "The short link could not be stored.");
        return (record.ShortLink, null);
    }

    /// <summary>A code that depends only on the request, so equal requests share one link.</summary>
    private static string ShortCode(string baseLink, string? referrerName, string? referrerId, Dictionary<string, string> passthrough)
    {
        var canonical = new JsonArray(baseLink, referrerName, referrerId);
        foreach (var (k, v) in passthrough.OrderBy(p => p.Key, StringComparer.Ordinal)) canonical.Add(new JsonArray(k, v));
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(canonical.ToJsonString()));
        var code = new StringBuilder(ShortCodeLength);
        for (var i = 0; i < ShortCodeLength; i++) code.Append(Base62[hash[i] % Base62.Length]);
        return code.ToString();
    }

    private static string ShortLinkPath(SingularDevice device, string code) => Path.Combine(device.ShortLinksFolder, code + ".json");

    private static void DeliverPendingLink(SingularDevice device)
    {
        if (device.PendingLink is not { } url || !device.Started || device.LinkHandler is null) return;
        device.PendingLink = null;
        var shortCode = ShortCodeOf(device, url);
        Func<bool>? holdWhile = shortCode is null ? null : () => !device.Settings.IsOnline();
        DeferredAnswer.Post(device.Settings.LatencySeconds, () =>
        {
            var resolved = Resolve(device, url, shortCode);
            device.Calls.Write("LinkResolved", null,
                ("link", url), ("deeplink", resolved.Deeplink), ("passthrough", resolved.Passthrough),
                ("urlParameters", ToJson(resolved.UrlParameters)));
            device.LinkHandler?.OnSingularLinkResolved(resolved);
        }, holdWhile);
    }

    private static string? ShortCodeOf(SingularDevice device, string url)
    {
        var prefix = device.Settings.ShortLinkBase;
        if (!url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = url[prefix.Length..];
        var end = rest.IndexOfAny(['?', '#', '/']);
        var code = end < 0 ? rest : rest[..end];
        return code.Length > 0 && code.All(char.IsAsciiLetterOrDigit) ? code : null;
    }

    private static SingularLinkParams Resolve(SingularDevice device, string url, string? shortCode)
    {
        var opened = QueryOf(url);
        ShortLinkRecord? record = null;
        if (shortCode is not null && File.Exists(ShortLinkPath(device, shortCode)))
            record = JsonStateFile.Load<ShortLinkRecord>(ShortLinkPath(device, shortCode), SingularDevice.Owner);
        if (record is null || string.IsNullOrEmpty(record.BaseLink))
        {
            var deeplink = Take(opened, "_dl") ?? url;
            var passthrough = Take(opened, "_p") ?? "";
            return new SingularLinkParams(deeplink, passthrough, false, opened);
        }

        var parameters = QueryOf(record.BaseLink);
        var target = Take(parameters, "_dl") ?? record.BaseLink;
        Take(parameters, "_p");
        foreach (var (k, v) in opened) parameters[k] = v;
        var passthroughText = record.Passthrough.Count == 0 ? "" : JsonSerializer.Serialize(record.Passthrough);
        return new SingularLinkParams(target, passthroughText, false, parameters);
    }

    private static string? Take(Dictionary<string, string> parameters, string key) =>
        parameters.Remove(key, out var value) ? value : null;

    /// <summary>The link's query pairs, decoded; a later pair of a name wins.</summary>
    private static Dictionary<string, string> QueryOf(string url)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var start = url.IndexOf('?');
        if (start < 0) return result;
        var query = url[(start + 1)..];
        var hash = query.IndexOf('#');
        if (hash >= 0) query = query[..hash];
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            if (name.Length > 0) result[name] = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
        }
        return result;
    }

    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
