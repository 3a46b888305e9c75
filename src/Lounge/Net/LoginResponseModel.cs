using System.Net;

namespace Lounge.Net;

/// <summary>A backend login's answer; the text form prints the status by its name.</summary>
public sealed record LoginResponseModel
{
    public HttpStatusCode Status { get; set; }
    public string? ClientBackendId { get; set; }
    public string? Error { get; set; }

    public LoginResponseModel Copy() => this with { };
}
