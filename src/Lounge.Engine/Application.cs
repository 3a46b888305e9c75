namespace Lounge.Engine;

/// <summary>The current device's application facts and quit request.</summary>
public static class Application
{
    private static DeviceRuntime R => DeviceRuntime.CurrentOrThrow;

    public static bool IsPlaying => true;
    public static bool IsEditor => R.Facts.IsEditor;

    /// <summary>The device runs headless: batch mode, no user interface.</summary>
    public static bool IsBatchMode => R.Facts.IsHeadless;
    public static bool IsQuitting => R.IsQuitting;
    public static string Version => R.Facts.AppVersion;
    public static string ProductName => R.Facts.ProductName;
    public static string PersistentDataPath => R.Facts.PersistentDataPath;
    public static RuntimePlatform Platform => R.Facts.Platform;
    /// <summary>How the app was installed: <see cref="ApplicationInstallMode.Editor"/> in the editor, else the platform's report.</summary>
    public static ApplicationInstallMode InstallMode => R.Facts.IsEditor ? ApplicationInstallMode.Editor : R.Facts.InstallMode;
    public static SystemLanguage SystemLanguage => R.Facts.SystemLanguage;

    /// <summary>The frame rate the game asks for; -1 (the default) lets the host choose.</summary>
    public static int TargetFrameRate
    {
        get => R.TargetFrameRate;
        set => R.TargetFrameRate = value;
    }

    /// <summary>The device's low-memory notification (raised when the memory load reaches its high threshold).</summary>
    public static event Action LowMemory
    {
        add => R.LowMemory += value;
        remove => R.LowMemory -= value;
    }

    /// <summary>How much of each frame the device's scene loads may take (<see cref="Scenes.SceneManager.BackgroundLoadingPriority"/>).</summary>
    public static ThreadPriority BackgroundLoadingPriority
    {
        get => R.Scenes.BackgroundLoadingPriority;
        set => R.Scenes.BackgroundLoadingPriority = value;
    }

    /// <summary>Asks the device to quit after the current frame.</summary>
    public static void Quit() => R.RequestQuit();
}
