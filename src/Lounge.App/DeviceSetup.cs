using System.Globalization;
using System.Reflection;
using Lounge.Engine;

namespace Lounge.App;

/// <summary>The device facts and data folder the command line stands for.</summary>
internal static class DeviceSetup
{
    public const string ProductName = "Lounge";
    public const int HostWidth = 1280, HostHeight = 720;
    public const int PhoneWidth = 450, PhoneHeight = 900;
    public const float PhoneDpi = 160f;

    /// <summary>The folder given on the command line, else Lounge/host or Lounge/phone-K in the user's app data.</summary>
    public static string DataDir(AppOptions options)
    {
        if (options.DataDir is not null) return Path.GetFullPath(options.DataDir);
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(appData))
            throw new InvalidOperationException("This user has no application-data folder: pass --data-dir DIR.");
        return Path.Combine(appData, ProductName, options.DeviceName);
    }

    /// <summary>
    /// Makes the folder and its log folder and proves that a file can be written there, so that a read-only or
    /// pseudo folder fails here with its reason instead of deep inside the device.
    /// </summary>
    public static void PrepareDataDir(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(Path.Combine(dataDir, Path.GetDirectoryName(AppHost.LogFile)!));
        var probe = Path.Combine(dataDir, $".write-check-{Environment.ProcessId}");
        using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            stream.WriteByte(0);
    }

    public static DeviceFacts CreateFacts(AppOptions options, string dataDir, string uniqueId)
    {
        var facts = new DeviceFacts
        {
            SystemLanguage = SystemLanguages.FromCulture(CultureInfo.CurrentUICulture),
            UniqueId = uniqueId,
            PersistentDataPath = dataDir,
            AppVersion = AppVersion(),
            ProductName = ProductName,
            IsHeadless = options.Headless,
        };
        if (options.Phone)
        {
            facts.Kind = DeviceKind.Handheld;
            facts.Model = "Phone";
            facts.ScreenWidth = PhoneWidth;
            facts.ScreenHeight = PhoneHeight;
            facts.Dpi = PhoneDpi;
            facts.Orientation = ScreenOrientation.Portrait;
        }
        else
        {
            facts.Kind = DeviceKind.Desktop;
            facts.ScreenWidth = HostWidth;
            facts.ScreenHeight = HostHeight;
            facts.Orientation = ScreenOrientation.LandscapeLeft;
        }
        return facts;
    }

    public static string WindowTitle(AppOptions options) => options.Phone ? $"{ProductName} - phone {options.PhoneSlot}" : ProductName;

    /// <summary>The informational version without its build metadata (the "+commit" the SDK appends).</summary>
    private static string AppVersion()
    {
        var version = typeof(DeviceSetup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version)) return new DeviceFacts().AppVersion;
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }
}
