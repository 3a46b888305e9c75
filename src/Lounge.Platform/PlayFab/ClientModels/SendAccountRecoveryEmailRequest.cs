namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Sends the account-recovery e-mail of a title to an account's e-mail address; needs no session.</summary>
public sealed class SendAccountRecoveryEmailRequest
{
    public string? Email { get; set; }

    public string? EmailTemplateId { get; set; }

    public string? TitleId { get; set; }
}
