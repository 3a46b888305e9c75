namespace Lounge.Engine;

/// <summary>
/// What a device reports about itself. The app fills it from its command line and window; tests set it directly.
/// Screen values change when the window is resized or the orientation is set.
/// </summary>
public sealed class DeviceFacts
{
    public DeviceKind Kind { get; set; } = DeviceKind.Desktop;
    public string Model { get; set; } = "Desktop";
    public string Name { get; set; } = Environment.MachineName;
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public RuntimePlatform Platform { get; set; } = DetectPlatform();
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>A stable identifier of this device (kept in its data folder by the app).</summary>
    public string UniqueId { get; set; } = "";

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>Seconds of inactivity before the screen dims; <see cref="Screen.NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout { get; set; } = Screen.SystemSetting;

    /// <summary>The folder the device keeps its files in; created by the runtime.</summary>
    public string PersistentDataPath { get; set; } = "";

    public string AppVersion { get; set; } = "0.1.0";
    public string ProductName { get; set; } = "Lounge";
    public bool IsEditor { get; set; }

    /// <summary>How the app was installed; a development build of the program by default reads as one.</summary>
    public ApplicationInstallMode InstallMode { get; set; } = DetectInstallMode();

    /// <summary>Runs in batch mode, with no user interface (the app's --headless); a device without a renderer need not be.</summary>
    public bool IsHeadless { get; set; }

    public DeviceFacts Clone() => (DeviceFacts)MemberwiseClone();

    private static ApplicationInstallMode DetectInstallMode()
    {
        var debuggable = System.Reflection.Assembly.GetEntryAssembly()?.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false);
        return debuggable is [System.Diagnostics.DebuggableAttribute { IsJITOptimizerDisabled: true }, ..]
            ? ApplicationInstallMode.DeveloperBuild
            : ApplicationInstallMode.Unknown;
    }

    private static RuntimePlatform DetectPlatform() =>
        System.OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : System.OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : System.OperatingSystem.IsLinux() ? RuntimePlatform.Linux
        : RuntimePlatform.Unknown;
}
