namespace Lounge.Net;

/// <summary>A dedicated-server backend's verdict on a client.</summary>
public sealed record AuthenticationModel
{
    public bool IsAuthenticated { get; set; }
    public string? BackendClientId { get; set; }

    public AuthenticationModel Copy() => this with { };
}
