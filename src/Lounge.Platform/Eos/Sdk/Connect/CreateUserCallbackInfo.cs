namespace Lounge.Platform.Eos.Sdk.Connect;

/// <summary>Answer of a Connect user creation; on success the new user is logged in.</summary>
public sealed record CreateUserCallbackInfo(Result ResultCode, ProductUserId? LocalUserId);
