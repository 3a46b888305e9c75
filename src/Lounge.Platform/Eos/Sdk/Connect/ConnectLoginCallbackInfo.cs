namespace Lounge.Platform.Eos.Sdk.Connect;

/// <summary>
/// Answer of a Connect login: <see cref="Result.Success"/> with the logged-in user, <see cref="Result.InvalidUser"/>
/// with a continuance token when the credential has no user yet, <see cref="Result.NotFound"/> for a device without
/// a device identity.
/// </summary>
public sealed record ConnectLoginCallbackInfo(Result ResultCode, ProductUserId? LocalUserId, ContinuanceToken? ContinuanceToken);
