/*
 * Carries one request's outcome: WebService fills Data and Text only on success and Error
 * otherwise, while ResponseBuffer also keeps error bodies.
 */
namespace Lounge.Net;

/// <summary>The outcome of one web request.</summary>
public sealed class ZelkResponseModel(WebDownloadBuffer responseBuffer)
{
    public string? Url { get; set; }
    public WebDownloadBuffer ResponseBuffer { get; } = responseBuffer;
    public byte[]? Data { get; set; }
    public string? Text { get; set; }
    public string? Error { get; set; }
    public WebRequestResult Result { get; set; } = WebRequestResult.InProgress;
}
