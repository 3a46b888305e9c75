namespace Lounge.Platform.Eos.Sdk.Auth;

/// <summary>Answer of an Auth login; on success <see cref="LocalUserId"/> is the logged-in account.</summary>
public sealed record AuthLoginCallbackInfo(Result ResultCode, EpicAccountId? LocalUserId);
