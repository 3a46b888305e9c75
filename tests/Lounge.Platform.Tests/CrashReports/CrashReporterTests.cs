/*
 * Checks the reports written for crashes: their file name, content, redaction and separation by
 * device. Code inside d.Run sees that device as current, so CrashReporter.Current yields its
 * reporter. A typical test sets keys and metadata, calls WriteReport with an exception from
 * Thrown, then reads the JSON back from the returned path. Where the file name matters, the
 * reporter's clock is replaced first, because the name is built from the time.
 */
using System.Text.Json;
using Lounge.Platform.CrashReports;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.CrashReports;

public sealed class CrashReporterTests
{
    /// <summary>
    /// A fixed UTC time, which becomes "20250304-050607" in the file name.
    /// </summary>
    private static readonly DateTime Stamp = new(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    /// <summary>
    /// Really throws and catches, so the exception carries a stack trace as in a true crash, and
    /// wraps an inner one to show that the report keeps the cause.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message, new FormatException("inner cause"));
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void A_crash_writes_a_report_with_the_keys_metadata_and_exception_into_the_device_folder()
    {
        using var harness = new DeviceHarness(seed: 200);
        var d = harness.AddDevice("d");
        var path = d.Run(() =>
        {
            var reporter = CrashReporter.Current;
            reporter.UtcNow = () => Stamp;
            reporter.SetCustomKey("online_version", "1");
            reporter.SetUserMetadata("ActiveScene", "Menu");
            // Setting the same key twice keeps the last value, so the report must say "Game".
            reporter.SetUserMetadata("ActiveScene", "Game");
            return reporter.WriteReport(Thrown("the game broke"));
        });

        Assert.NotNull(path);
        Assert.Equal(Path.Combine(d.Runtime.Facts.PersistentDataPath, "CrashReports", "crash-20250304-050607.json"), path);
        var report = JsonSerializer.Deserialize<CrashReport>(File.ReadAllText(path))!;
        // The round-trip format: seven decimals, and a "Z" because the stamp is of UTC kind.
        Assert.Equal("2025-03-04T05:06:07.0000000Z", report.TimeUtc);
        Assert.Equal("d", report.Device);
        Assert.Equal("System.InvalidOperationException", report.ExceptionType);
        Assert.Contains("the game broke", report.Exception);
        Assert.Contains("inner cause", report.Exception);
        Assert.Equal("1", report.Keys["online_version"]);
        Assert.Equal("Game", report.UserMetadata["ActiveScene"]);
        // No temporary file may stay beside the finished report.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void Secrets_never_reach_the_report_in_the_clear()
    {
        using var harness = new DeviceHarness(seed: 201);
        var d = harness.AddDevice("d");
        var path = d.Run(() =>
        {
            var reporter = CrashReporter.Current;
            // The first three values are hidden because of their key names. "Note" has a harmless
            // key, so only the address inside its value is replaced, and the exception message
            // needs the same treatment.
            reporter.SetUserMetadata("SessionTicket", "ticket-123");
            reporter.SetUserMetadata("Prefs_account.password", "hunter2");
            reporter.SetCustomKey("AuthToken", "tok-456");
            reporter.SetUserMetadata("Note", "mail me at someone@example.com");
            return reporter.WriteReport(Thrown("login failed for someone@example.com"))!;
        });
        var text = File.ReadAllText(path);
        // Searches the raw file text, so a secret is caught in whatever field it turns up.
        foreach (var secret in new[] { "ticket-123", "hunter2", "tok-456", "someone@example.com" }) Assert.DoesNotContain(secret, text);
        var report = JsonSerializer.Deserialize<CrashReport>(text)!;
        Assert.Equal(CrashReporter.Redacted, report.UserMetadata["SessionTicket"]);
        Assert.Equal(CrashReporter.Redacted, report.Keys["AuthToken"]);
        Assert.Equal("mail me at [email]", report.UserMetadata["Note"]);
    }

    [Fact]
    public void Two_crashes_in_one_second_keep_both_reports()
    {
        using var harness = new DeviceHarness(seed: 202);
        var d = harness.AddDevice("d");
        var (first, second) = d.Run(() =>
        {
            var reporter = CrashReporter.Current;
            // Freezing the clock gives both reports the same base name and forces the collision.
            reporter.UtcNow = () => Stamp;
            return (reporter.WriteReport(Thrown("one")), reporter.WriteReport(Thrown("two")));
        });
        Assert.NotEqual(first, second);
        // The second report gets a "-2" suffix, and the check after it proves that the first file
        // was not overwritten.
        Assert.EndsWith("-2.json", second);
        Assert.Contains("one", File.ReadAllText(first!));
    }

    [Fact]
    public void Each_device_has_its_own_reporter_and_the_crash_hook_goes_with_the_device()
    {
        using var harness = new DeviceHarness(seed: 203);
        var a = harness.AddDevice("a");
        var b = harness.AddDevice("b");
        a.Run(() => CrashReporter.Current.SetUserMetadata("k", "a"));
        // The value set on device "a" is not visible on "b"; an unknown key gives null.
        Assert.Null(b.Run(() => CrashReporter.Current.GetUserMetadata("k")));
        var reporter = a.Run(() => CrashReporter.Current);
        // Looking the reporter up by runtime from outside Run gives the same instance as Current
        // gave inside it.
        Assert.Same(reporter, CrashReporter.For(a.Runtime));
        reporter.InstallUnhandledExceptionHandler();
        // Installing twice must be harmless, and so must the removal after the device is disposed.
        reporter.InstallUnhandledExceptionHandler();
        a.Runtime.Dispose();
        // Removed with the device: removing again is harmless.
        reporter.RemoveUnhandledExceptionHandler();
    }

    /// <summary>
    /// Matching goes by words within the name, not by exact names: "user_password" and
    /// "AccessToken" are secret. "AuthMethod" is not, although "AuthToken" is redacted above, so
    /// "Auth" alone does not make a key secret.
    /// </summary>
    [Theory]
    [InlineData("PlayFabId", false)]
    [InlineData("AuthMethod", false)]
    [InlineData("Prefs_settings.nickname", false)]
    [InlineData("user_password", true)]
    [InlineData("AccessToken", true)]
    [InlineData("Email", true)]
    public void Secret_key_names(string key, bool secret) => Assert.Equal(secret, CrashReporter.IsSecretKey(key));
}
