/*
 * Process exit codes returned by AppHost.Run and listed in AppOptions.Usage.
 */
namespace Lounge.App;

internal static class ExitCode
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
}
