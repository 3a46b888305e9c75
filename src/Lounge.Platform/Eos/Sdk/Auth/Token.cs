namespace Lounge.Platform.Eos.Sdk.Auth;

/// <summary>The token of an Auth login; its access token logs the account in to Connect.</summary>
public sealed class Token
{
    internal Token(EpicAccountId accountId, string accessToken, string clientId)
    {
        AccountId = accountId;
        AccessToken = accessToken;
        ClientId = clientId;
    }

    public EpicAccountId AccountId { get; }
    public string AccessToken { get; }
    public string ClientId { get; }

    // The access token is a credential: it never shows in logs.
    public override string ToString() => $"Token for {AccountId}";
}
