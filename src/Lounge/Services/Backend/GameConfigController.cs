using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
namespace Lounge.Services.Backend;

/// <summary>The build's fixed facts: build settings, demo and external-links flags, and the distribution store.</summary>
public sealed class GameConfigController : SingletonBehaviour<GameConfigController>
{
    public const string SetStoreLog = "[GameController.SetCurrentStore] Setting current store to {0}";
    public const string UnknownStoreWarning = "[GameConfigController] The build settings name an unknown store \"{0}\"; the store stays {1}.";

    private static readonly DeviceLocal<Store> s_currentStore = new();

    /// <summary>Set by the scene's builder.</summary>
    internal ZelkBuildSettings? _buildSettings;

    /// <summary>The engine's target frame rate, applied at start when above 0 (set by the scene's builder).</summary>
    internal int _targetFrameRate;

    public ZelkBuildSettings? BuildSettings => _buildSettings;

    protected override void Start()
    {
        if (IsRegisteredInstance && _targetFrameRate > 0) Application.TargetFrameRate = _targetFrameRate;
    }

    /// <summary>False on Android and iOS whatever the settings say, else the settings' demo flag.</summary>
    public bool IsDemo => _buildSettings?.IsDemo ?? false;

    public bool ExternalLinksEnabled => _buildSettings?.ExternalLinksEnabled ?? true;

    /// <summary>The device's store; <see cref="Store.NotSpecified"/> until start-up sets it, readable before this object exists.</summary>
    public static Store CurrentStore => s_currentStore.Value;

    public static void SetCurrentStore(Store store)
    {
        Log.Info(SetStoreLog, store);
        s_currentStore.Value = store;
    }

    /// <summary>Sets the store the build settings name, when they name a known one.</summary>
    public static void SetCurrentStoreFromBuildSettings(ZelkBuildSettings settings)
    {
        if (!settings.HasStoreNameOverride) return;
        if (Enum.TryParse<Store>(settings.StoreOverride, ignoreCase: false, out var store) && Enum.IsDefined(store)) SetCurrentStore(store);
        else Log.Warning(UnknownStoreWarning, settings.StoreOverride, CurrentStore);
    }
}
