namespace Lounge.Platform.Content;

/// <summary>
/// A bundle could not be downloaded: the content location failed (an HTTP status, a refused connection, a missing
/// file), the device is offline, or what arrived does not match the catalogue. Nothing of it was cached.
/// </summary>
public sealed class BundleDownloadException(string bundleName, string location, string message, int? httpStatusCode = null, Exception? inner = null)
    : ContentException(message, inner)
{
    public string BundleName { get; } = bundleName;

    /// <summary>The address or file the bundle was fetched from.</summary>
    public string Location { get; } = location;

    /// <summary>The HTTP status of the answer, when the server answered with one.</summary>
    public int? HttpStatusCode { get; } = httpStatusCode;
}
