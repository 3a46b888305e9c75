namespace Lounge.Platform.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
}

/// <summary>
/// One HTTP GET, polled per frame from the main thread: redirects are followed (at most
/// <see cref="MaxRedirects"/>), <see cref="Url"/> is the final address. Only absolute http and https addresses are
/// requested; anything else ends at once as a connection error.
/// </summary>
public sealed class WebRequest
{
    public const int MaxRedirects = 10;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    // One client for the process: it holds connections, not state of any device.
    private static readonly HttpClient Client = new(new HttpClientHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = MaxRedirects }) { Timeout = Timeout };

    private readonly Task<(WebRequestResult Result, string? Error, string Text, string Url)> _task;

    private WebRequest(string url) => _task = Run(url);

    public static WebRequest Get(string url) => new(url);

    public bool IsDone => _task.IsCompleted;

    public WebRequestResult Result => _task.IsCompleted ? _task.Result.Result : WebRequestResult.InProgress;

    public string? Error => _task.IsCompleted ? _task.Result.Error : null;

    public string Text => _task.IsCompleted ? _task.Result.Text : "";

    /// <summary>The address the request ended at (the first one until it is done).</summary>
    public string Url => _task.IsCompleted ? _task.Result.Url : _requested;

    private string _requested = "";

    private async Task<(WebRequestResult, string?, string, string)> Run(string url)
    {
        _requested = url ?? "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (WebRequestResult.ConnectionError, "Cannot resolve destination host: not an http or https address", "", _requested);
        try
        {
            using var response = await Client.GetAsync(uri).ConfigureAwait(false);
            var final = response.RequestMessage?.RequestUri?.ToString() ?? uri.ToString();
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var code = (int)response.StatusCode;
            return code >= 400
                ? (WebRequestResult.ProtocolError, $"HTTP/1.1 {code} {response.ReasonPhrase}", text, final)
                : (WebRequestResult.Success, null, text, final);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (WebRequestResult.ConnectionError, e.Message, "", uri.ToString());
        }
    }
}
