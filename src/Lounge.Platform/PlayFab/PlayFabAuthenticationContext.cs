namespace Lounge.Platform.PlayFab;

/// <summary>
/// A client session: whose it is and its ticket. The client keeps one current context, set by each login; callers
/// may keep a copy to act for that session later, even after the client forgot its credentials.
/// </summary>
public sealed class PlayFabAuthenticationContext
{
    public string? PlayFabId { get; set; }

    /// <summary>Secret of the session; never logged.</summary>
    public string? ClientSessionTicket { get; set; }

    public bool IsClientLoginSet() => !string.IsNullOrEmpty(ClientSessionTicket);

    public void CopyFrom(PlayFabAuthenticationContext other)
    {
        ArgumentNullException.ThrowIfNull(other);
        PlayFabId = other.PlayFabId;
        ClientSessionTicket = other.ClientSessionTicket;
    }

    public PlayFabAuthenticationContext Copy()
    {
        var copy = new PlayFabAuthenticationContext();
        copy.CopyFrom(this);
        return copy;
    }

    public void ForgetAllCredentials()
    {
        PlayFabId = null;
        ClientSessionTicket = null;
    }

    public override string ToString() => $"PlayFabAuthenticationContext({PlayFabId ?? "none"}, {(IsClientLoginSet() ? "logged in" : "no login")})";
}
