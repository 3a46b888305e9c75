namespace Lounge.Platform.Eos.Sdk.Auth;

/// <summary>The Connect login of <see cref="LocalUserId"/> is about to expire; logging in again renews it.</summary>
public sealed record AuthExpirationCallbackInfo(ProductUserId LocalUserId);
