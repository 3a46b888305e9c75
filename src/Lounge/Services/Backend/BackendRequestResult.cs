/*
 * Tells whether a request succeeded; Success is the default value.
 */
namespace Lounge.Services.Backend;

public enum BackendRequestResult
{
    Success = 0,
    Error = 1,
}
