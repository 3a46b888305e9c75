/*
 * Tells how the last remote-config fetch stands; RemoteConfigState stores it by member name, so
 * renames break saved state.
 */
namespace Lounge.Platform.Firebase;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}
