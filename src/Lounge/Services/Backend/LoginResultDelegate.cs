namespace Lounge.Services.Backend;

/// <summary>The end of a login attempt; the error code is the service's own (0 on success).</summary>
public delegate void LoginResultDelegate(BackendRequestResult result, AuthenticationMethod authMethod, int errorCode);
