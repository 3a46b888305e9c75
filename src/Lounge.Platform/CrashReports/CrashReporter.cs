using System.Text.Json;
using System.Text.RegularExpressions;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;

namespace Lounge.Platform.CrashReports;

/// <summary>
/// The device's crash-report store: custom keys and user metadata, written with the exception into a report file
/// in the device's data folder when the app crashes. Values whose key names a secret are written redacted, and
/// e-mail addresses are masked everywhere in the report.
/// </summary>
public sealed partial class CrashReporter
{
    public const string FolderName = "CrashReports";
    public const string Redacted = "[redacted]";
    public const string MaskedEmail = "[email]";
    public const string WriteFailedError = "[CrashReporter] Could not write the crash report: {0}";

    private static readonly DeviceLocal<CrashReporter?> s_current = new();
    private static readonly string[] SecretKeyParts = ["password", "passwd", "secret", "token", "ticket", "credential", "apikey", "api_key", "privatekey", "private_key", "email", "e-mail"];
    [GeneratedRegex(@"[A-Za-z0-9._%+\-]+@[A-Za-z0-9.\-]+\.[A-Za-z]{2,}", RegexOptions.CultureInvariant)]
    private static partial Regex EmailAddress();
    private static readonly JsonSerializerOptions ReportJson = new() { WriteIndented = true };

    private readonly DeviceRuntime _runtime;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _userMetadata = new(StringComparer.Ordinal);
    private UnhandledExceptionEventHandler? _handler;

    private CrashReporter(DeviceRuntime runtime) => _runtime = runtime;

    /// <summary>The current device's reporter.</summary>
    public static CrashReporter Current => For(DeviceRuntime.CurrentOrThrow);

    public static CrashReporter For(DeviceRuntime runtime)
    {
        ref var slot = ref s_current.For(runtime);
        return slot ??= new CrashReporter(runtime);
    }

    /// <summary>Where reports go: a folder in the device's data folder.</summary>
    public string ReportsFolder => Path.Combine(_runtime.Facts.PersistentDataPath, FolderName);

    /// <summary>The clock stamped into reports and their names; tests may fix it.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public void SetCustomKey(string key, string value) => Set(_keys, key, value);

    public string? GetCustomKey(string key) => Get(_keys, key);

    public void SetUserMetadata(string key, string value) => Set(_userMetadata, key, value);

    public string? GetUserMetadata(string key) => Get(_userMetadata, key);

    /// <summary>Writes a report when an exception goes unhandled in the process, until the device quits.</summary>
    public void InstallUnhandledExceptionHandler()
    {
        if (_handler is not null) return;
        _handler = (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) WriteReport(exception);
        };
        AppDomain.CurrentDomain.UnhandledException += _handler;
        _runtime.ApplicationQuitting += RemoveUnhandledExceptionHandler;
    }

    public void RemoveUnhandledExceptionHandler()
    {
        if (_handler is null) return;
        AppDomain.CurrentDomain.UnhandledException -= _handler;
        _runtime.ApplicationQuitting -= RemoveUnhandledExceptionHandler;
        _handler = null;
    }

    /// <summary>Writes the report of a crash atomically and returns its path, or null when it could not be written.</summary>
    public string? WriteReport(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var now = UtcNow();
        CrashReport report;
        lock (_lock)
        {
            report = new CrashReport(
                now.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                _runtime.Name,
                _runtime.Facts.Model,
                _runtime.Facts.Platform.ToString(),
                _runtime.Facts.AppVersion,
                exception.GetType().FullName ?? exception.GetType().Name,
                MaskEmails(exception.ToString()),
                Sanitized(_keys),
                Sanitized(_userMetadata));
        }
        try
        {
            var path = NewReportPath(now);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(report, ReportJson));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The process may be going down: report on standard error as well as to the device's log.
            Console.Error.WriteLine(string.Format(WriteFailedError, e.Message));
            if (DeviceRuntime.Current == _runtime) Log.Error(WriteFailedError, e.Message);
            return null;
        }
    }

    /// <summary>Whether a key's value is kept out of reports.</summary>
    public static bool IsSecretKey(string key)
    {
        foreach (var part in SecretKeyParts)
            if (key.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private void Set(Dictionary<string, string> store, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) store[key] = value ?? "";
    }

    private string? Get(Dictionary<string, string> store, string key)
    {
        lock (_lock) return store.TryGetValue(key, out var value) ? value : null;
    }

    private static SortedDictionary<string, string> Sanitized(Dictionary<string, string> values)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values) result[key] = IsSecretKey(key) ? Redacted : MaskEmails(value);
        return result;
    }

    private static string MaskEmails(string text) => EmailAddress().Replace(text, MaskedEmail);

    private string NewReportPath(DateTime now)
    {
        var stem = Path.Combine(ReportsFolder, "crash-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        var path = stem + ".json";
        for (var n = 2; File.Exists(path); n++) path = $"{stem}-{n}.json";
        return path;
    }
}
