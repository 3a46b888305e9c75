using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.States;
using Lounge.Platform.Content;

using Lounge.Framework.Core;
namespace Lounge.Framework.Content;

/// <summary>
/// Sets up the content system of a device for the framework: the stand-in's settings and the asset types the
/// catalogue names (the framework's, and those the composition root adds for the subsystems above).
/// </summary>
public static class ContentSystem
{
    public const string DefaultedLog = "[ContentSystem] The content system was not set up; using the catalogue shipped with the app.";

    private static readonly DeviceLocal<bool> s_configured = new();
    private static readonly DeviceLocal<Action?> s_assetTypes = new();

    /// <summary>Whether the content system of the current device was set up here.</summary>
    public static bool IsConfigured => s_configured.Value;

    /// <summary>Configures the device's content system (a fresh start) and registers the framework's asset types and the added ones.</summary>
    public static void Configure(DeviceRuntime runtime, ContentSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var scope = runtime.Enter();
        Addressables.Configure(settings ?? new ContentSettings());
        Addressables.RegisterAssetType<ZelkState>(nameof(ZelkState), AssetLoader.JsonOptions);
        Addressables.RegisterAssetType<ZelkStateMachine>(nameof(ZelkStateMachine), AssetLoader.JsonOptions);
        s_assetTypes.Value?.Invoke();
        s_configured.Value = true;
    }

    /// <summary>
    /// Sets what registers the current device's asset types beyond the framework's: run now if its content system
    /// is set up, and again at every later set-up (each is a fresh start that forgets the types).
    /// </summary>
    public static void UseAssetTypes(Action register)
    {
        ArgumentNullException.ThrowIfNull(register);
        s_assetTypes.Value = register;
        if (s_configured.Value) register();
    }

    /// <summary>Configures the defaults when nothing configured the device before.</summary>
    internal static void EnsureConfigured(DeviceRuntime runtime)
    {
        if (s_configured.For(runtime)) return;
        runtime.Run(() => Log.Info(DefaultedLog));
        Configure(runtime);
    }
}
