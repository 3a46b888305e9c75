namespace Lounge.Services.Backend;

/// <summary>The answer to a registration or recovery request; the error code is the service's own (0 on success).</summary>
public delegate void BackendRequestResultDelegate(BackendRequestResult result, int errorCode);
