/*
 * Gives event names one shared spelling for the code that sends them and the code that recognizes
 * them. As constants they are compiled into the assemblies that use them, so a changed value takes
 * effect there only after a rebuild.
 */
namespace Lounge.Services.Analytics;

/// <summary>The framework's analytics event names.</summary>
public static class AnalyticsEvents
{
    /// <summary>
    /// Sent with the append flag, so a service without full parameter support gets "online_status_"
    /// plus the status instead.
    /// </summary>
    public const string OnlineStatus = "online_status";
    public const string MemoryWarning = "memory_warning";
    public const string Click = "click";
    /// <summary>
    /// Sent once at the end of Start, with the time since startup rounded to 100 ms.
    /// </summary>
    public const string TimerBoot = "timer_boot";
    public const string ScreenView = "screen_view";
    public const string TutorialStart = "tutorial_start";
    public const string TutorialFinished = "tutorial_finished";
    public const string TutorialSkipped = "tutorial_skipped";
    public const string TutorialStep = "tutorial_step";
    public const string CampaignAppOpen = "CampaignAppOpen";
    public const string Login = "login";
    public const string LoginError = "login_error";
    public const string Register = "register";
    public const string RegisterError = "register_error";
    public const string Logout = "logout";
    public const string ResourceDownloadStart = "resource_download_start";
    public const string ResourceDownloadComplete = "resource_download_complete";
    public const string ResourceDownloadException = "resource_download_exception";
    public const string ResourceLoadStart = "resource_load_start";
    public const string ResourceLoadComplete = "resource_load_complete";
    public const string ResourceLoadException = "resource_load_exception";
    /// <summary>
    /// A different event from Click, which is the one TrackClick sends; the two values share no
    /// spelling.
    /// </summary>
    public const string ObjectClick = "Object_Click";
}
