/*
 * Keeps the settings, paths, call log and persisted state that SingularSdk works on, one instance
 * per device. Configure must come first, since Current throws without it. State survives in a
 * file, whereas the started flag, link handler and pending link live only in this object.
 */
using Lounge.Engine;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Attribution;

/// <summary>The attribution stand-in's state on one device.</summary>
internal sealed class SingularDevice
{
    internal const string Product = "attribution";
    internal const string Owner = "SingularSdk";

    private static readonly DeviceLocal<SingularDevice?> s_current = new();

    private SingularDevice(SingularSettings settings, DeviceRuntime runtime)
    {
        Settings = settings;
        Runtime = runtime;
        InstallationId = LocalCloudPaths.InstallationId(settings, runtime);
        var install = LocalCloudPaths.InstallFolder(settings, runtime, Product);
        Calls = new CallLog(Path.Combine(install, "events.jsonl"), settings);
        StatePath = Path.Combine(install, "singular-state.json");
        // Built from the product folder rather than the installation's, so the location does not
        // depend on the device's runtime.
        ShortLinksFolder = Path.Combine(LocalCloudPaths.ProductFolder(settings, Product), "short-links");
        State = JsonStateFile.Load<SingularState>(StatePath, Owner);
    }

    public SingularSettings Settings { get; }
    public DeviceRuntime Runtime { get; }
    public string InstallationId { get; }
    public CallLog Calls { get; }
    public string StatePath { get; }
    public string ShortLinksFolder { get; }
    /// <summary>
    /// Changes here stay in memory until SaveState is called.
    /// </summary>
    public SingularState State { get; }

    public bool Started { get; set; }

    /// <summary>
    /// Read again when a resolved link is delivered, so a handler replaced during the latency
    /// receives it.
    /// </summary>
    public ISingularLinkHandler? LinkHandler { get; set; }

    /// <summary>A link the app was opened with, waiting for the start and a link handler.</summary>
    public string? PendingLink { get; set; }

    /// <summary>Why tracking calls do nothing now, or null.</summary>
    public string? TrackingRefusal =>
        !Started ? "SDK not started" : State.TrackingStopped ? TrackingStopped : null;

    public const string TrackingStopped = "all tracking stopped";

    public void SaveState() => JsonStateFile.Save(StatePath, State, Owner);

    public static SingularDevice Current
    {
        get
        {
            var runtime = DeviceRuntime.CurrentOrThrow;
            return s_current.For(runtime)
                ?? throw new InvalidOperationException($"The attribution SDK is not configured on device \"{runtime.Name}\": call SingularSdk.Configure first.");
        }
    }

    public static void Configure(SingularSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        // Checked before anything is replaced, so a rejected configuration leaves the previous
        // instance in use.
        if (!Uri.TryCreate(settings.ShortLinkBase, UriKind.Absolute, out _))
            throw new ArgumentException($"The short-link base \"{settings.ShortLinkBase}\" is not an absolute link.", nameof(settings));
        var runtime = DeviceRuntime.CurrentOrThrow;
        // The new instance starts unstarted, with no handler or pending link, but reloads the
        // saved state.
        s_current.For(runtime) = new SingularDevice(settings, runtime);
    }
}
