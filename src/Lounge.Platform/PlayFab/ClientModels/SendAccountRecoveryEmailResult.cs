namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to a recovery e-mail request.</summary>
public sealed class SendAccountRecoveryEmailResult
{
}
