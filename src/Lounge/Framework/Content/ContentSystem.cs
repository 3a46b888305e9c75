using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.States;
using Lounge.Platform.Content;

using Lounge.Framework.Core;
namespace Lounge.Framework.Content;

/// <summary>
/// Sets up the content system of a device for the framework: the stand-in's settings and the asset types the
/// catalogue names.
/// </summary>
public static class ContentSystem
{
    public const string DefaultedLog = "[ContentSystem] The content system was not set up; using the catalogue shipped with the app.";

    private static readonly DeviceLocal<bool> s_configured = new();

    /// <summary>Whether the content system of the current device was set up here.</summary>
    public static bool IsConfigured => s_configured.Value;

    /// <summary>Configures the device's content system (a fresh start) and registers the framework's asset types.</summary>
    public static void Configure(DeviceRuntime runtime, ContentSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var scope = runtime.Enter();
        Addressables.Configure(settings ?? new ContentSettings());
        Addressables.RegisterAssetType<ZelkState>(nameof(ZelkState), AssetLoader.JsonOptions);
        Addressables.RegisterAssetType<ZelkStateMachine>(nameof(ZelkStateMachine), AssetLoader.JsonOptions);
        Lounge.Party.Content.PartyContent.RegisterAssetTypes();
        s_configured.Value = true;
    }

    /// <summary>Configures the defaults when nothing configured the device before.</summary>
    internal static void EnsureConfigured(DeviceRuntime runtime)
    {
        if (s_configured.For(runtime)) return;
        runtime.Run(() => Log.Info(DefaultedLog));
        Configure(runtime);
    }
}
