namespace Lounge.Platform.Eos.Sdk.Connect;

/// <summary>A local user logged in, or was logged out (by the loss of the service connection or a login elsewhere).</summary>
public sealed record LoginStatusChangedCallbackInfo(ProductUserId LocalUserId, LoginStatus PreviousStatus, LoginStatus CurrentStatus);
