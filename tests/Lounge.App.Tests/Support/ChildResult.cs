/*
 * Holds a finished process's exit code and captured output, which ToString lays out for failure
 * messages.
 */
namespace Lounge.App.Tests.Support;

public sealed record ChildResult(int ExitCode, string Output, string Error)
{
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}
