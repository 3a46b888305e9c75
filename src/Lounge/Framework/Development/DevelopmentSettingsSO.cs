/*
 * Stores the developer switches in internal fields with their defaults and exposes them as
 * properties. DevelopmentSettingsFile fills the fields directly while reading JSON, which raises
 * no events; running code changes a switch through its property setter, and Set raises
 * PropertyChanged in play mode. Properties without a setter can change only through the fields.
 * Two of the canvas getters combine their own field with another, so what a property returns can
 * differ from what is stored.
 */
using System.ComponentModel;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI.Typography;
namespace Lounge.Framework.Development;

/// <summary>
/// The developer switches. The editor-set copy comes from data/development-settings.json with every switch; the
/// copy read from "config.json" takes only the settable ones (see <see cref="DevelopmentSettingsFile"/>).
/// </summary>
[JsonConverter(typeof(DevelopmentSettingsJsonConverter))]
public sealed class DevelopmentSettingsSO : DataAsset, INotifyPropertyChanged
{
    public const string PersistentConfigFileName = "config.json";

    /// <summary>A local development content server (serve data/content/remote on this port).</summary>
    public const string DefaultCustomContentHostUrl = "http://127.0.0.1:8000";

    public const string DebugClientServerSymbol = "DEBUG_CLIENT_SERVER";
    public const string AddressablesLogAllSymbol = "ADDRESSABLES_LOG_ALL";
    public const string AllowDebugOnReleaseSymbol = "ALLOW_DEBUG_ON_RELEASE";
    public const string DisableSteamworksSymbol = "DISABLESTEAMWORKS";

    /// <summary>
    /// The initialisers are the values a member keeps when the JSON omits it or may not set it. For
    /// example, a file without DisableLocalDiscovery leaves it true.
    /// </summary>
    internal bool _useStagingUrl;
    internal bool _clearCacheOnEditor = true;
    internal bool _useCustomContentHostUrl;
    internal string _customContentHostUrl = DefaultCustomContentHostUrl;
    /// <summary>
    /// The provider's asset decides this before the file is opened; the member is neither written
    /// to "config.json" nor applied from it.
    /// </summary>
    internal bool _loadSettingsFromPersistentPath = true;
    internal bool _bypassGameStartRestrictions;
    internal bool _disableEditorMockInstantiator;
    internal bool _disableLocalDiscovery = true;
    internal bool _disableDebugUI;
    internal bool _debugTranslationTerms;
    internal bool _forceUserFirstSession;
    internal bool _serverAsHost;
    internal bool _emulateMobileCanvas;
    internal bool _drawMobileCanvasOnDisplay2;
    internal TextAnchor _mobileCanvasScreenAlignment = TextAnchor.LowerRight;
    internal float _mobileCanvasScreenSizeX = 0.2f;
    internal float _mobileCanvasScreenSizeY = 0.5f;
    internal bool _enableClientAndServer = true;
    internal bool _forceClientAndServerOnBuild;
    internal bool _logAddressables;
    internal bool _allowDebugOnRelease;
    internal bool _disableSteamworks;

    /// <summary>Raised by the settable switches when their value changes.</summary>
    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Raised with the asset whenever the content editor validates it.</summary>
    public event Action<DevelopmentSettingsSO>? OnEditorValidateEvent;

    public bool UseStagingUrl => _useStagingUrl;
    public bool ClearCacheOnEditor => _clearCacheOnEditor;
    public bool UseCustomContentHostUrl => _useCustomContentHostUrl;

    public string CustomContentHostUrl
    {
        get => _customContentHostUrl;
        // Assigns the field without Set, so no PropertyChanged follows.
        set => _customContentHostUrl = value;
    }

    public bool LoadSettingsFromPersistentPath => _loadSettingsFromPersistentPath;

    public bool BypassGameStartRestrictions
    {
        get => _bypassGameStartRestrictions;
        set => Set(ref _bypassGameStartRestrictions, value, nameof(BypassGameStartRestrictions));
    }

    public bool DisableEditorMockInstantiator => _disableEditorMockInstantiator;

    public bool DisableLocalDiscovery
    {
        get => _disableLocalDiscovery;
        set => Set(ref _disableLocalDiscovery, value, nameof(DisableLocalDiscovery));
    }

    public bool DisableDebugUI
    {
        get => _disableDebugUI;
        set => Set(ref _disableDebugUI, value, nameof(DisableDebugUI));
    }

    public bool DebugTranslationTerms
    {
        get => _debugTranslationTerms;
        set => Set(ref _debugTranslationTerms, value, nameof(DebugTranslationTerms));
    }

    public bool ForceUserFirstSession
    {
        get => _forceUserFirstSession;
        set => Set(ref _forceUserFirstSession, value, nameof(ForceUserFirstSession));
    }

    public bool ServerAsHost
    {
        get => _serverAsHost;
        set => Set(ref _serverAsHost, value, nameof(ServerAsHost));
    }

    public bool EmulateMobileCanvas
    {
        // On only while ServerAsHost is on too; the stored choice survives, so switching
        // ServerAsHost off and on again brings it back. That change raises PropertyChanged for
        // ServerAsHost alone, so a listener interested in this value must watch both names.
        get => _serverAsHost && _emulateMobileCanvas;
        // The comparison is with the stored field, not the combined value: with ServerAsHost off,
        // changing the field from false to true raises the event in play mode though the property
        // still reads false.
        set => Set(ref _emulateMobileCanvas, value, nameof(EmulateMobileCanvas));
    }

    public bool DrawMobileCanvasOnDisplay2
    {
        // Depends on the stored emulation field, not the EmulateMobileCanvas property, so
        // ServerAsHost plays no part in the result.
        get => _emulateMobileCanvas && _drawMobileCanvasOnDisplay2;
        set => Set(ref _drawMobileCanvasOnDisplay2, value, nameof(DrawMobileCanvasOnDisplay2));
    }

    public TextAnchor MobileCanvasScreenAlignment
    {
        get => _mobileCanvasScreenAlignment;
        set => Set(ref _mobileCanvasScreenAlignment, value, nameof(MobileCanvasScreenAlignment));
    }

    public float MobileCanvasScreenSizeX => _mobileCanvasScreenSizeX;
    public float MobileCanvasScreenSizeY => _mobileCanvasScreenSizeY;
    public bool EnableClientAndServer => _enableClientAndServer;
    public bool ForceClientAndServerOnBuild => _forceClientAndServerOnBuild;
    public bool LogAddressables => _logAddressables;
    public bool AllowDebugOnRelease => _allowDebugOnRelease;
    public bool DisableSteamworks => _disableSteamworks;

    /// <summary>The content editor's validation step.</summary>
    public void OnValidate() => OnEditorValidateEvent?.Invoke(this);

    private void Set<T>(ref T field, T value, string propertyName)
    {
        // Assigning the present value does nothing, which lets a handler write the same value back
        // without looping.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        // Stored before the event so that handlers reading the property work from the new value.
        // Outside play mode the value changes silently.
        field = value;
        if (Application.IsPlaying) PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }
}
