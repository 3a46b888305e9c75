namespace Lounge.Net;

/// <summary>What a web request downloaded: the bytes and their UTF-8 text.</summary>
public sealed class WebDownloadBuffer
{
    public byte[] Data { get; internal set; } = [];

    public string Text { get; internal set; } = "";
}
