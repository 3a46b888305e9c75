using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Attribution;

/// <summary>The attribution stand-in of one device. Values are read when each call is answered.</summary>
public sealed class SingularSettings : LocalCloudSettings
{
    /// <summary>The loopback prefix of every short link; a short link is this prefix and a code.</summary>
    public string ShortLinkBase { get; set; } = "http://127.0.0.1/sl/";

    /// <summary>When set, short-link creation fails with this error text.</summary>
    public string? ShortLinkError { get; set; }
}
