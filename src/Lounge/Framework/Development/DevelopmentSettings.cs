/*
 * Chooses which developer settings object the running device uses, hands it out through SettingsSO
 * and writes it back on request. A provider must be registered first; the first successful read
 * then takes the provider's asset or the object built from the persistent file, keeps it in a
 * device-local slot and subscribes Repeat to it. Listeners attach to the static event instead of
 * the object, so they may subscribe before any settings are chosen. File access and JSON failures
 * are logged and turned into a fallback.
 */
using System.ComponentModel;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;

namespace Lounge.Framework.Development;

/// <summary>
/// The current device's developer settings: the provider's asset, replaced at the first read by the copy in
/// "config.json" of the device's data folder when that file holds one. Decided once per run.
/// </summary>
public static class DevelopmentSettings
{
    public const string NoProviderError = "[DevelopmentSettings] No IDevSettingsProvider registered. Returning null...";
    public const string LoadedLog = "[DevelopmentSettings.TryLoadPersistentDevelopmentSettings] Loaded DevelopmentSettingsSO at path ";
    public const string LoadWarning = "[DevelopmentSettings.TryLoadPersistentDevelopmentSettings] Could not load DevelopmentSettingsSO at path {0}: {1}";
    public const string MovedAsideWarning = "[DevelopmentSettings.TryLoadPersistentDevelopmentSettings] The unreadable file was moved aside to {0}; the built-in developer settings are used.";
    public const string SavedLog = "[DevelopmentSettings] Saved Persistent DevelopmentSettingsSO at path ";
    public const string SaveError = "[DevelopmentSettings] Could not save Persistent DevelopmentSettingsSO at path {0}: {1}";

    private static readonly DeviceLocal<IDevSettingsProvider?> s_provider = new();
    private static readonly DeviceLocal<DevelopmentSettingsSO?> s_current = new();
    private static readonly DeviceEvent<PropertyChangedEventHandler> s_propertyChanged = new();

    /// <summary>Repeats every change of the current settings, with the same sender and arguments.</summary>
    public static event PropertyChangedEventHandler PropertyChanged
    {
        add => s_propertyChanged.Add(value);
        remove => s_propertyChanged.Remove(value);
    }

    public static string PersistentConfigPath => Path.Combine(Application.PersistentDataPath, DevelopmentSettingsSO.PersistentConfigFileName);

    /// <summary>The current settings, or none (logged) while no provider is registered.</summary>
    public static DevelopmentSettingsSO? SettingsSO
    {
        get
        {
            // A ref into the device's slot, so the assignments below change the stored value
            // itself. A destroyed object is dropped here and the choice is made again.
            ref var current = ref s_current.Ref;
            if (EngineObject.IsAlive(current)) return current;
            current = null;
            var provider = s_provider.Value;
            // Nothing is cached on this path, so a read after a provider registers can still
            // succeed.
            if (provider is null)
            {
                Log.Error(NoProviderError);
                return null;
            }
            var settings = provider.GetDevSettings();
            // The file is consulted only in play mode and only when the provider's own asset
            // allows it. A loaded copy replaces the asset whole: switches it does not take from
            // the file have their defaults, not the provider's values.
            if (EngineObject.IsAlive(settings) && Application.IsPlaying && settings.LoadSettingsFromPersistentPath
                && TryLoadPersistentDevelopmentSettings(out var loaded))
                settings = loaded;
            if (!EngineObject.IsAlive(settings)) return null;
            current = settings;
            // Runs once for each chosen object, since later reads return early; a second
            // subscription would repeat every change twice.
            settings.PropertyChanged += Repeat;
            return settings;
        }
    }

    /// <summary>
    /// Swapping the provider leaves settings already chosen in place; the new one is asked only
    /// when there is no live current object.
    /// </summary>
    public static void RegisterDevSettingsProvider(IDevSettingsProvider? provider) => s_provider.Value = provider;

    /// <summary>Writes the current settings to "config.json", replacing the file.</summary>
    public static void SavePersistentDevelopmentSettings()
    {
        var path = PersistentConfigPath;
        try
        {
            // Thrown inside the try so that having nothing to save is logged like a failed write.
            var settings = SettingsSO ?? throw new InvalidOperationException("there are no developer settings to save");
            AtomicFile.WriteAllText(path, DevelopmentSettingsFile.Write(settings));
            Log.Info(SavedLog + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error(SaveError, path, e.Message);
        }
    }

    private static bool TryLoadPersistentDevelopmentSettings(out DevelopmentSettingsSO loaded)
    {
        loaded = null!;
        var path = PersistentConfigPath;
        string text;
        try
        {
            if (!File.Exists(path)) return false;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is after an access failure, since its content may be sound;
            // only text that fails parsing or checking is moved aside.
            Log.Warning(LoadWarning, path, e.Message);
            return false;
        }
        try
        {
            var read = DevelopmentSettingsFile.Read(text);
            if (read is null) return false;
            read.Name = DevelopmentSettingsSO.PersistentConfigFileName;
            Log.Info(LoadedLog + path);
            loaded = read;
            return true;
        }
        catch (JsonException e)
        {
            Log.Warning(LoadWarning, path, e.Message);
            MoveAside(path);
            return false;
        }
    }

    // A damaged file is kept beside the data for whoever wants to repair it; the next save writes a fresh one.
    private static void MoveAside(string path)
    {
        try
        {
            Log.Warning(MovedAsideWarning, AtomicFile.MoveAside(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LoadWarning, path, e.Message);
        }
    }

    private static void Repeat(object? sender, PropertyChangedEventArgs e) => s_propertyChanged.Handler?.Invoke(sender, e);
}
