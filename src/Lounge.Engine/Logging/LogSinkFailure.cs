namespace Lounge.Engine.Logging;

/// <summary>Where a log sink reports its own failure: standard error, since the log itself is what failed.</summary>
internal static class LogSinkFailure
{
    public static void Report(string what, Exception e)
    {
        try
        {
            Console.Error.WriteLine($"Writing to {what} failed ({e.GetType().Name}: {e.Message}); later failures of it are not reported.");
        }
        catch (Exception)
        {
            // Standard error is gone too: nothing is left to tell.
        }
    }
}
