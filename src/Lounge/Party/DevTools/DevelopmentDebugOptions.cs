/*
 * Supplies one page of options to the debug panel, which reads its public properties and methods
 * as switches, numbers, texts and actions. OnStartup creates and registers the page, and
 * OnApplicationQuit undoes the subscriptions. Most values are read from their source on demand;
 * the chosen player's details are instead built by RefreshSelectedPlayer and stored. That happens
 * when the panel opens, when another index is chosen, and when the chosen player's data changes
 * while the panel is visible.
 */
using System.ComponentModel;
using System.Runtime.CompilerServices;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Development;
using Lounge.Framework.Extensions;
using Lounge.Party.Players;
using Lounge.Platform.CrashReports;
using Lounge.Platform.DebugPanel;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.UI.Screens;

namespace Lounge.Party.DevTools;

/// <summary>
/// The developers' page of the debug panel: the developer switches, one chosen player's details, the account's
/// identifiers, rating triggers, the modal screens and a forced crash. The device-login id is shown only masked:
/// it is the credential of the device account.
/// </summary>
public sealed class DevelopmentDebugOptions : INotifyPropertyChanged
{
    public const string NoPlayerDetails = "<color=#FF0000>No Player Selected</color>";
    public const string CrashLog = "[DevelopmentDebugOptions.Utils.CrashApp] Will crash app.";
    public const string OptionsLabel = "DevelopmentDebugOptions";

    /// <summary>
    /// Set by OnStartup and cleared by OnApplicationQuit. The static event handlers reach the page
    /// only through it, so they do nothing while it is null.
    /// </summary>
    private static readonly DeviceLocal<DevelopmentDebugOptions?> s_current = new();

    private int _selectedPlayerIndex;
    /// <summary>
    /// Non-null only while this page is subscribed to that controller's player changes, so it also
    /// guards against subscribing twice.
    /// </summary>
    private NetworkPlayersController? _players;

    /// <summary>The options object while the panel runs, else null.</summary>
    public static DevelopmentDebugOptions? Current => s_current.Value;

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>A new options object in the panel, following the panel's visibility and the application's end.</summary>
    public static void OnStartup()
    {
        // Meant to run once per application run: each call adds a further page and subscribes the
        // static handlers again. The page is made current before the visibility event is hooked
        // up, so the first change already finds it.
        var options = new DevelopmentDebugOptions();
        s_current.Value = options;
        DebugPanelDevice.AddOptionContainer(options);
        DebugPanelDevice.VisibilityChanged += OnDebugPanelVisibilityChanged;
        DeviceRuntime.CurrentOrThrow.ApplicationQuitting += OnApplicationQuit;
    }

    public static void OnApplicationQuit()
    {
        if (Current is not { } options) return;
        DebugPanelDevice.VisibilityChanged -= OnDebugPanelVisibilityChanged;
        DeviceRuntime.CurrentOrThrow.ApplicationQuitting -= OnApplicationQuit;
        // The visibility handler has just been removed, so the page is told directly that it is
        // hidden; this releases its subscription to the players controller.
        options.DebugPanelVisibilityChanged(false);
        s_current.Value = null;
    }

    public static void OnDebugPanelVisibilityChanged(bool isVisible) => Current?.DebugPanelVisibilityChanged(isVisible);

    public void DebugPanelVisibilityChanged(bool isVisible)
    {
        if (isVisible)
        {
            // Player changes are not followed while the panel is hidden, so the stored details may
            // be out of date when it opens.
            RefreshSelectedPlayer();
            // If no controller exists yet, the details are still refreshed, but changes are
            // followed only from a later visibility event that finds one.
            if (_players is null && NetworkPlayersController.DoesInstanceExist() is { } players)
            {
                players.OnPlayerDataChanged += OnPlayerDataChanged;
                _players = players;
            }
        }
        else if (_players is not null)
        {
            // The controller may have been destroyed while the panel was open. The reference is
            // dropped either way, so the next opening looks up the current instance.
            if (EngineObject.IsAlive(_players)) _players.OnPlayerDataChanged -= OnPlayerDataChanged;
            _players = null;
        }
    }

    /// <summary>
    /// The kind of change does not matter: whatever changed on the chosen player, the whole line is
    /// built again. Changes to other players are skipped.
    /// </summary>
    public void OnPlayerDataChanged(PlayerData player, PlayerDataType type)
    {
        if (player.PlayerIndex == SelectedPlayerIndex) RefreshSelectedPlayer();
    }

    [Category("DevelopmentSettings")]
    public bool DisableLocalDiscovery
    {
        // Without a settings object the switch reads as off and setting it stores nothing; the
        // three switches below work the same way.
        get => DevelopmentSettings.SettingsSO?.DisableLocalDiscovery ?? false;
        set => SetSwitch(value, (s, v) => s.DisableLocalDiscovery = v);
    }

    [Category("DevelopmentSettings")]
    public bool BypassGameStartRestrictions
    {
        get => DevelopmentSettings.SettingsSO?.BypassGameStartRestrictions ?? false;
        set => SetSwitch(value, (s, v) => s.BypassGameStartRestrictions = v);
    }

    [Category("DevelopmentSettings")]
    public bool DisableDebugUI
    {
        get => DevelopmentSettings.SettingsSO?.DisableDebugUI ?? false;
        set => SetSwitch(value, (s, v) => s.DisableDebugUI = v);
    }

    [Category("DevelopmentSettings")]
    public bool DebugTranslationTerms
    {
        get => DevelopmentSettings.SettingsSO?.DebugTranslationTerms ?? false;
        set => SetSwitch(value, (s, v) => s.DebugTranslationTerms = v);
    }

    /// <summary>
    /// The switches only change the settings object in memory; saving them is this separate action.
    /// </summary>
    [Category("DevelopmentSettings"), Sort(10)]
    public void SavePersistentSettings() => DevelopmentSettings.SavePersistentDevelopmentSettings();

    /// <summary>
    /// The range is given to the panel through the attribute, while the setter stores the number it
    /// receives. An index that matches no player shows NoPlayerDetails.
    /// </summary>
    [Category("DebugPlayers"), NumberRange(0, 7)]
    public int SelectedPlayerIndex
    {
        get => _selectedPlayerIndex;
        set => SetField(ref _selectedPlayerIndex, value);
    }

    /// <summary>
    /// Empty until the first refresh. RefreshSelectedPlayer is the only writer and announces each
    /// new text itself.
    /// </summary>
    [Category("DebugPlayers"), Sort(2)]
    public string SelectedPlayerDetails { get; private set; } = "";

    [Category("Live Ops")]
    public void ShowAskRatingScreen() => StoreRatingController.DoesInstanceExist()?.TryShowAppReviewDialog(true);

    [Category("Live Ops")]
    public void AskRating() => StoreRatingController.DoesInstanceExist()?.TryShowAppReviewDialog(false);

    [Category("Live Ops")]
    public void ForceAskRating() => StoreRatingController.DoesInstanceExist()?.TryShowAppReviewDialog(true);

    /// <summary>
    /// Read from the backend at each access and never announced through PropertyChanged; the open
    /// panel picks up a login with its timed refresh, every 0.25 seconds. Empty while there is no
    /// backend controller.
    /// </summary>
    [Category("Utils"), Sort(0)]
    public string UserId => BackendController.DoesInstanceExist()?.UserId ?? "";

    /// <summary>
    /// The enum is written with its namespace because inside this class the bare name means this
    /// string property.
    /// </summary>
    [Category("Utils")]
    public string AuthenticationMethod => (BackendController.DoesInstanceExist()?.GetAuthenticationMethod() ?? Services.Backend.AuthenticationMethod.None).ToString();

    /// <summary>The device-login id, masked: enough to tell devices apart, not enough to sign in as one.</summary>
    [Category("Utils")]
    public string DeviceId => MaskDeviceId(BackendController.DoesInstanceExist()?.DeviceId);

    [Category("Utils")]
    public string Store => GameConfigController.CurrentStore.ToString();

    [Category("Utils")]
    public void LogAllAvailableModalScreens() => ZelkScreenController.DoesInstanceExist()?.LogAvailableModalScreens(OptionsLabel);

    [Category("Utils")]
    public void CrashApp()
    {
        // Logged before the crash, as nothing after it can be relied on to run.
        Log.Info(CrashLog);
        ForcedCrash.Crash(CrashLog);
    }

    /// <summary>
    /// The player details are the only text kept as a stored copy; the other values are read afresh
    /// by their getters, so nothing else needs rebuilding.
    /// </summary>
    public void RefreshAllOptions() => RefreshSelectedPlayer();

    public void RefreshSelectedPlayer()
    {
        // Null both when there is no players controller and when the lookup finds nobody at that
        // index; the two cases show the same text.
        var player = NetworkPlayersController.DoesInstanceExist()?.GetPlayerByIndex(SelectedPlayerIndex);
        SelectedPlayerDetails = player is null
            ? NoPlayerDetails
            : "<color=#" + ColorOf(player).ColorToHex() + ">" + player.PlayerName + "</color> - "
              + string.Format(System.Globalization.CultureInfo.InvariantCulture, "Index: {0} - Connection Id: {1}", player.PlayerIndex, player.ConnectionId)
              + string.Format(System.Globalization.CultureInfo.InvariantCulture, "- Score: {0}", player.Score);
        OnPropertyChanged(nameof(SelectedPlayerDetails));
    }

    /// <summary>Keeps the first and last four characters of a long id; a short one is hidden whole.</summary>
    public static string MaskDeviceId(string? deviceId) =>
        string.IsNullOrEmpty(deviceId) ? ""
        : deviceId.Length >= 16 ? deviceId[..4] + "…" + deviceId[^4..]
        : CrashReporter.Redacted;

    /// <summary>
    /// A new index raises two events: first its own, then the one for SelectedPlayerDetails once
    /// that text is rebuilt. The nested call carries the other name, so it does not refresh again.
    /// </summary>
    private void OnPropertyChanged([CallerMemberName] string? propertyName = null)
    {
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
        if (propertyName == nameof(SelectedPlayerIndex)) RefreshSelectedPlayer();
    }

    /// <summary>
    /// Setting an equal value returns false and raises no event, so choosing the same index again
    /// does not rebuild the details.
    /// </summary>
    private bool SetField<T>(ref T field, T value, [CallerMemberName] string? propertyName = null)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        OnPropertyChanged(propertyName);
        return true;
    }

    /// <summary>
    /// Raises the event even when there are no settings or the value is unchanged, so that
    /// listeners read the getter again and show what really holds. The property name is filled in
    /// by the compiler, which works because each setter calls this directly.
    /// </summary>
    private void SetSwitch(bool value, Action<DevelopmentSettingsSO, bool> set, [CallerMemberName] string? propertyName = null)
    {
        if (DevelopmentSettings.SettingsSO is { } settings) set(settings, value);
        OnPropertyChanged(propertyName);
    }

    private static Color ColorOf(PlayerData player)
    {
        // The colour's four components are passed on as floats in X, Y, Z, W order, to become the
        // hex colour of the name's tag.
        var c = player.PlayerColor;
        return Color.FromFloats(c.X, c.Y, c.Z, c.W);
    }
}
