namespace Lounge.Platform.CrashReports;

/// <summary>The exception a forced crash is reported with.</summary>
public sealed class ForcedCrashException(string message) : Exception(message);
