namespace Lounge.Platform.PlayFab;

/// <summary>One line of the recovery-mail outbox.</summary>
internal sealed record RecoveryMail(DateTime SentUtc, string TitleId, string EmailTemplateId, string Email, string PlayFabId, string? Language);
