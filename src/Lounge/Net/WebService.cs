/*
 * Sends JSON GET and POST requests without blocking: a routine starts the HttpClient call, yields
 * until its tasks finish, then hands a ZelkResponseModel to the result callback. The Send methods
 * wrap that iterator with RoutineUtils, so exceptions reach the error callback, while network and
 * HTTP failures arrive as a model with Error and Result set. AllowAddress must have run on the
 * device beforehand, because the URL is checked against that device's list when the routine takes
 * its first step.
 */
using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Net;

/// <summary>
/// A small JSON web client run as routines. It only ever sends to the addresses configured with
/// <see cref="AllowAddress"/> (per device; none by default): any other URL fails like an invalid one, and redirects
/// are not followed, so a server cannot send the client elsewhere.
/// </summary>
public static class WebService
{
    private const string Json = "application/json";

    // One client for the process: it holds connections, not state of any device.
    private static readonly HttpClient Client = new(new HttpClientHandler { AllowAutoRedirect = false });
    private static readonly DeviceLocal<List<Uri>> s_allowed = new(static () => []);

    /// <summary>Allows requests to this absolute base address and the paths below it, on the current device.</summary>
    public static void AllowAddress(string baseAddress)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("An allowed address must be an absolute http or https address.", nameof(baseAddress));
        s_allowed.Value.Add(uri);
    }

    public static void ClearAllowedAddresses() => s_allowed.Value.Clear();

    /// <summary>
    /// The error callback gets exceptions only: an invalid or unlisted URL, or one thrown by the
    /// result callback, which runs inside the routine. A failed request such as a 404 goes to the
    /// result callback.
    /// </summary>
    public static Routine SendHttpGetRequest(Behaviour owner, string url, Action<ZelkResponseModel>? resultCallback, Action<Exception>? errorCallback) =>
        RoutineUtils.StartThrowingRoutine(owner, HttpGetRequest(url, resultCallback), e =>
        {
            if (e is not null) errorCallback?.Invoke(e);
        });

    public static Routine SendHttpPostRequest(Behaviour owner, string url, string? body, Action<ZelkResponseModel>? resultCallback, Action<Exception>? errorCallback) =>
        RoutineUtils.StartThrowingRoutine(owner, HttpPostRequest(url, body, resultCallback), e =>
        {
            if (e is not null) errorCallback?.Invoke(e);
        });

    /// <summary>
    /// The URL checks sit in an iterator, so they throw on its first step and not at this call.
    /// </summary>
    public static IEnumerator HttpGetRequest(string url, Action<ZelkResponseModel>? resultCallback) =>
        Request("[WebService.HttpGetRequest]", HttpMethod.Get, url, body: null, resultCallback);

    public static IEnumerator HttpPostRequest(string url, string? body, Action<ZelkResponseModel>? resultCallback) =>
        Request("[WebService.HttpPostRequest]", HttpMethod.Post, url, body, resultCallback);

    private static IEnumerator Request(string source, HttpMethod method, string url, string? body, Action<ZelkResponseModel>? resultCallback)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
            throw new ArgumentException(source + " URL was invalid: " + url, nameof(url));
        if (!IsAllowed(uri))
            throw new ArgumentException(source + " URL is not a configured address: " + url, nameof(url));

        var request = new HttpRequestMessage(method, uri);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(Json));
        // The Content-Type header belongs to the content, so even a GET or an empty body gets a
        // zero-length content to carry it.
        request.Content = new ByteArrayContent(string.IsNullOrEmpty(body) ? [] : Encoding.UTF8.GetBytes(body));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(Json);
        var buffer = new WebDownloadBuffer();
        var model = new ZelkResponseModel(buffer) { Url = uri.ToString() };

        var send = Client.SendAsync(request, HttpCompletionOption.ResponseContentRead);
        while (!send.IsCompleted) yield return null;
        Task<byte[]>? read = null;
        // Result is read only after success, so it neither blocks nor throws; a failed send leaves
        // read null and the next loop is skipped.
        if (send.IsCompletedSuccessfully) read = send.Result.Content.ReadAsByteArrayAsync();
        while (read is { IsCompleted: false }) yield return null;

        // C# does not allow yield return in a try block with a catch, so the waiting is done above
        // and only the completion is guarded.
        try
        {
            Complete(model, buffer, send, read);
        }
        catch (Exception e)
        {
            Log.Error(source + " Error while downloading data: {0}", e);
            model.Error = e.Message;
            model.Result = WebRequestResult.ConnectionError;
        }
        finally
        {
            // Disposal can precede the callback because the buffer already holds the bytes.
            request.Dispose();
            if (send.IsCompletedSuccessfully) send.Result.Dispose();
        }
        // Outside the try, so an exception from the callback is not recorded as a ConnectionError.
        resultCallback?.Invoke(model);
    }

    private static void Complete(ZelkResponseModel model, WebDownloadBuffer buffer, Task<HttpResponseMessage> send, Task<byte[]>? read)
    {
        if (!send.IsCompletedSuccessfully)
        {
            // A cancelled task, as after an HttpClient timeout, has no Exception, hence the
            // fallback text.
            model.Error = send.Exception?.GetBaseException().Message ?? "The request was cancelled.";
            model.Result = WebRequestResult.ConnectionError;
            return;
        }
        var response = send.Result;
        if (read is not { IsCompletedSuccessfully: true })
        {
            model.Error = read?.Exception?.GetBaseException().Message ?? "The response could not be read.";
            model.Result = WebRequestResult.DataProcessingError;
            return;
        }
        // Filled before the status check, so the body of an error response stays readable through
        // ResponseBuffer.
        buffer.Data = read.Result;
        buffer.Text = Encoding.UTF8.GetString(buffer.Data);
        // True for 200 to 299; a 302, which is not followed, therefore ends as ProtocolError.
        if (response.IsSuccessStatusCode)
        {
            model.Data = buffer.Data;
            model.Text = buffer.Text;
            model.Result = WebRequestResult.Success;
            return;
        }
        // The server's own text wins; with an empty body the message is built, for example
        // "HTTP/1.1 404 Not Found".
        model.Error = buffer.Text.Length > 0 ? buffer.Text : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
        model.Result = WebRequestResult.ProtocolError;
    }

    private static bool IsAllowed(Uri uri)
    {
        // Without a current device nothing is allowed, and the per-device list is not read.
        if (DeviceRuntime.Current is null) return false;
        foreach (var allowed in s_allowed.Value)
        {
            if (!string.Equals(allowed.Scheme, uri.Scheme, StringComparison.OrdinalIgnoreCase)) continue;
            // Uri fills in the scheme's default port, so an https address with and without :443
            // match.
            if (!string.Equals(allowed.IdnHost, uri.IdnHost, StringComparison.OrdinalIgnoreCase) || allowed.Port != uri.Port) continue;
            var path = allowed.AbsolutePath;
            // The added slash keeps the match on whole segments: "/api" admits "/api" and "/api/x"
            // but not "/apix". An allowed "/api/" admits "/api/x" but not "/api". Case counts, and
            // the query is not compared.
            if (path == "/" || uri.AbsolutePath.StartsWith(path.EndsWith('/') ? path : path + "/", StringComparison.Ordinal) || uri.AbsolutePath == path)
                return true;
        }
        return false;
    }
}
