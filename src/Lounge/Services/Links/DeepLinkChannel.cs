namespace Lounge.Services.Links;

/// <summary>Where an invite link is shown; its name ("QR", "Share") is what travels in the link.</summary>
public enum DeepLinkChannel
{
    QR = 0,
    Share = 1,
}
