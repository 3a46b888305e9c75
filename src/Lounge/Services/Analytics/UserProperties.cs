/*
 * Holds the name of a user property as a compile-time constant.
 */
namespace Lounge.Services.Analytics;

public static class UserProperties
{
    public const string DevUser = "dev_user";
}
