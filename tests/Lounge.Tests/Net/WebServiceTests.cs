/*
 * Drives WebService against a real HTTP server on the loopback address and checks both what the
 * callbacks receive and what the server was asked. The server answers by path, and the Get helper
 * starts a request on a device, then steps the harness until one of the two callbacks has run. A
 * test has to allow an address before its request can pass the URL check. An empty request list
 * therefore shows that a URL was refused before anything was sent.
 */
using System.Diagnostics;
using System.Text;
using Lounge.Engine;
using Lounge.Net;
using Lounge.TestSupport;

namespace Lounge.Tests.Net;

public sealed class WebServiceTests : IDisposable
{
    /// <summary>
    /// Each answer is a status, a body and an optional redirect target; a path not listed here
    /// gives 500. The echo path returns the received body, so a test can check it after a trip in
    /// both directions.
    /// </summary>
    private readonly LoopbackHttpServer _server = new((path, body) => path switch
    {
        "/api/ok" => (200, "{\"a\":1}", null),
        "/api/fail" => (400, "{\"error\":\"bad\"}", null),
        "/api/missing" => (404, "", null),
        "/api/echo" => (200, body, null),
        "/api/redirect" => (302, "", "http://127.0.0.2:1/elsewhere"),
        _ => (500, "", null),
    });
    private readonly DeviceHarness _harness = new(seed: 41);
    private readonly TestDevice _device;
    private readonly Owner _owner;

    private sealed class Owner : Behaviour;

    public WebServiceTests()
    {
        _device = _harness.AddDevice("d");
        _owner = _device.Run(() => new GameObject("owner").AddComponent<Owner>());
    }

    private int Port => _server.Port;
    private string Base => _server.Base;
    private IReadOnlyList<string> Requests => _server.Requests;

    /// <summary>
    /// Returns whichever callback argument arrived. HTTP error statuses and failed connections come
    /// back in result, while error is filled for refused URLs. A null postBody selects GET; an
    /// empty string would still be sent as a POST.
    /// </summary>
    private (ZelkResponseModel? result, Exception? error) Get(string url, string? postBody = null)
    {
        ZelkResponseModel? result = null;
        Exception? error = null;
        var done = false;
        _device.Run(() =>
        {
            if (postBody is null) WebService.SendHttpGetRequest(_owner, url, r => { result = r; done = true; }, e => { error = e; done = true; });
            else WebService.SendHttpPostRequest(_owner, url, postBody, r => { result = r; done = true; }, e => { error = e; done = true; });
        });
        // The limit is in real time because the answer comes over a real socket, and frames must
        // keep running meanwhile for the callback to be delivered.
        var watch = Stopwatch.StartNew();
        while (!done && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            _harness.Frame();
            Thread.Sleep(1);
        }
        Assert.True(done, "The request did not finish in 10 s.");
        return (result, error);
    }

    private void Allow() => _device.Run(() => WebService.AllowAddress(Base + "api/"));

    [Theory]
    [InlineData("relative/path")]
    [InlineData("")]
    public void An_invalid_url_fails_before_any_request_and_only_the_error_callback_is_called(string url)
    {
        Allow();
        var (result, error) = Get(url);
        Assert.Null(result);
        var e = Assert.IsType<ArgumentException>(error);
        Assert.Equal("url", e.ParamName);
        // Only the start is compared, because ArgumentException adds the parameter name to the end
        // of its Message.
        Assert.StartsWith("[WebService.HttpGetRequest] URL was invalid: " + url, e.Message);
        Assert.Empty(Requests);
    }

    [Fact]
    public void A_url_outside_the_configured_addresses_is_never_requested()
    {
        Allow();
        var (result, error) = Get($"http://127.0.0.1:{Port}/other/ok");
        Assert.Null(result);
        Assert.Contains("URL is not a configured address", Assert.IsType<ArgumentException>(error).Message);
        // The same machine and port under another host name is refused too: the allowed address
        // begins with the host as it was written.
        var (_, unconfigured) = Get($"http://localhost:{Port}/api/ok");
        Assert.IsType<ArgumentException>(unconfigured);
        Assert.Empty(Requests);
    }

    [Fact]
    public void A_successful_get_gives_the_data_and_text_with_json_headers()
    {
        Allow();
        var (result, error) = Get(Base + "api/ok");
        Assert.Null(error);
        Assert.Equal(WebRequestResult.Success, result!.Result);
        Assert.Equal("{\"a\":1}", result.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"a\":1}"), result.Data);
        Assert.Equal(Base + "api/ok", result.Url);
        Assert.Equal(["GET /api/ok application/json application/json "], Requests);
    }

    [Fact]
    public void An_error_status_with_a_body_gives_the_body_as_the_error()
    {
        Allow();
        var (result, _) = Get(Base + "api/fail");
        Assert.Equal(WebRequestResult.ProtocolError, result!.Result);
        Assert.Equal("{\"error\":\"bad\"}", result.Error);
        Assert.Null(result.Text);
        // This answer has no body to pass on, so the error text has to carry the status code.
        var (missing, _) = Get(Base + "api/missing");
        Assert.Equal(WebRequestResult.ProtocolError, missing!.Result);
        Assert.Contains("404", missing.Error);
    }

    [Fact]
    public void A_redirect_is_not_followed()
    {
        Allow();
        var (result, _) = Get(Base + "api/redirect");
        Assert.Equal(WebRequestResult.ProtocolError, result!.Result);
        // The redirect target is on another address, so the ProtocolError shows that the 302
        // itself was taken as the answer, and this line that the server was asked once.
        Assert.Single(Requests);
    }

    [Fact]
    public void A_post_sends_its_body_as_json()
    {
        Allow();
        // The é takes two bytes in UTF-8, so a mismatch of encodings on the way out or back would
        // change the text.
        var (result, _) = Get(Base + "api/echo", "{\"n\":\"é\"}");
        Assert.Equal("{\"n\":\"é\"}", result!.Text);
        Assert.StartsWith("POST /api/echo application/json", Requests[0]);
    }

    [Fact]
    public void An_unreachable_server_is_a_connection_error()
    {
        var closed = LoopbackHttpServer.FreePort();
        // The closed port is allowed first, so the failure comes from connecting and not from the
        // URL check.
        _device.Run(() => WebService.AllowAddress($"http://127.0.0.1:{closed}/"));
        var (result, error) = Get($"http://127.0.0.1:{closed}/x");
        Assert.Null(error);
        Assert.Equal(WebRequestResult.ConnectionError, result!.Result);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    public void Dispose()
    {
        _server.Dispose();
        _harness.Dispose();
    }
}
