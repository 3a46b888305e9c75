/*
 * Keeps the crash reporter's metadata in step with the build, the scenes and low-memory warnings.
 * The controller's Start subscribes the scene and memory handlers, then writes the build keys and
 * the keys of the scene active at that moment; from then on the handlers overwrite the scene and
 * memory keys as notifications arrive, until OnDestroy unsubscribes them. LogMemoryUsage stands
 * apart: it writes to the log and sets no key.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Framework.Build;
using Priority = Lounge.Services.Analytics.BugReportUtils.BugReportMetadataPriority;

namespace Lounge.Services.Analytics;

public sealed partial class AnalyticsController
{
    public const string BuildKeysError = "[AnalyticsController.SetUserBugReportMetadata] Exception trying to set user metadata: {0}";

    /// <summary>
    /// Begins as "Initialization", so the keys written in Start name a previous scene even when no
    /// scene change has been seen yet.
    /// </summary>
    private string _previousActiveSceneName = InitialSceneName;
    private int _memoryWarningsCount;

    private void SetBuildCrashKeys()
    {
        try
        {
            // Missing settings throw into the catch below, so Start goes on without the build
            // keys. An exception further down keeps the keys already set and skips the rest.
            var settings = _buildSettings ?? throw new InvalidOperationException("No build settings are set.");
            BugReportUtils.SetUserBugReportMetadata("BuildTime", settings.LastBuildTime, Priority.Medium);
            BugReportUtils.SetUserBugReportMetadata("RepositoryChangeset", settings.RepositoryChangeset, Priority.High);
            BugReportUtils.SetUserBugReportMetadata("RepositoryBranch", settings.RepositoryBranch, Priority.Medium);
            BugReportUtils.SetUserBugReportMetadata("build_kind", BuildInfoHelper.GetBuildKind().ToString(), Priority.Medium);
            BugReportUtils.SetUserBugReportMetadata("online_version", settings.OnlineVersion, Priority.Medium);
            var deviceName = Runtime.Facts.Name;
            if (deviceName != "n/a") BugReportUtils.SetUserBugReportMetadata("device_name", deviceName, Priority.Medium);
        }
        catch (Exception e)
        {
            Log.Error(BuildKeysError, e);
        }
    }

    private void SetSceneCrashKeys(string activeScene)
    {
        BugReportUtils.SetUserBugReportMetadata("ActiveScene", activeScene, Priority.High);
        BugReportUtils.SetUserBugReportMetadata("PreviousActiveScene", _previousActiveSceneName, Priority.Medium);
    }

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        // Must come before SetSceneCrashKeys, which reads this field: a change from A to B gives
        // ActiveScene = B and PreviousActiveScene = A.
        _previousActiveSceneName = previous.Name;
        SetSceneCrashKeys(next.Name);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => BugReportUtils.SetUserBugReportMetadata("LastLoadedScene", scene.Name, Priority.Medium);

    private void OnSceneUnloaded(Scene scene) => BugReportUtils.SetUserBugReportMetadata("LastUnloadedScene", scene.Name, Priority.Medium);

    public const string MemoryUsageLog = "[AnalyticsController.LogMemoryUsage] {0}: {1} MB";

    /// <summary>
    /// Logs the engine's and the managed heap's memory figures in whole MB, one line each, when the profiler is on
    /// (<see cref="Lounge.Engine.Profiler.Enabled"/>).
    /// </summary>
    public static void LogMemoryUsage()
    {
        if (!Lounge.Engine.Profiler.Enabled) return;
        foreach (var (name, bytes) in Lounge.Engine.Profiler.MemoryFigures())
            Log.Info(MemoryUsageLog, name, bytes / 1048576);
    }

    /// <summary>The engine's low-memory notification: counts it, keeps the count as a crash key and reports it.</summary>
    internal void OnLowMemory()
    {
        // Counts from zero for each controller and is not stored on the device. Off the main
        // thread the count and the key still change, but TrackDesignEvent returns without sending.
        _memoryWarningsCount++;
        BugReportUtils.SetUserBugReportMetadata("memory_warning_count", _memoryWarningsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Priority.Medium);
        TrackDesignEvent(AnalyticsEvents.MemoryWarning);
    }
}
