using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;
using Lounge.Framework.Core;
using Lounge.Framework.Extensions;
namespace Lounge.Net.Eos;

/// <summary>
/// Display and audio settings and the player's name, kept in "settings.json" (with one backup, "settings.json.bak")
/// in a folder named after the product inside the user's documents folder. Every change is saved at once.
/// </summary>
public sealed partial class Settings : SingletonBehaviour<Settings>
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";
    public const string SaveFailedWarning = "[Settings.Save] The settings could not be written to \"{0}\": {1}";

    /// <summary>The folder that holds the product's folder (a scene setting); the user's documents folder when null.</summary>
    public string? documentsFolder;

    private Resolution _currentResolution = new(1920, 1080, 60);
    private FullScreenMode _currentFullScreenMode = FullScreenMode.FullScreenWindow;
    private QualityLevel _currentQualityLevel = QualityLevel.High;
    private float _currentMasterVolume = 1f;
    private float _currentGameVolume = 1f;
    private float _currentMusicVolume = 0.5f;
    private float _currentVoiceVolume = 1f;
    private string _currentPlayerName = "";
    private string _currentVoiceDeviceName = "";

    /// <summary>The resolutions the display offers; the device's current screen at 60 Hz unless set.</summary>
    public IReadOnlyList<Resolution>? AvailableResolutions { get; set; }

    public Resolution CurrentResolution
    {
        get => _currentResolution;
        set => Change(ref _currentResolution, value);
    }

    public FullScreenMode CurrentFullScreenMode
    {
        get => _currentFullScreenMode;
        set => Change(ref _currentFullScreenMode, value);
    }

    public QualityLevel CurrentQualityLevel
    {
        get => _currentQualityLevel;
        set => Change(ref _currentQualityLevel, value);
    }

    public float CurrentMasterVolume
    {
        get => _currentMasterVolume;
        set => ChangeVolume(ref _currentMasterVolume, value);
    }

    public float CurrentGameVolume
    {
        get => _currentGameVolume;
        set => ChangeVolume(ref _currentGameVolume, value);
    }

    public float CurrentMusicVolume
    {
        get => _currentMusicVolume;
        set => ChangeVolume(ref _currentMusicVolume, value);
    }

    public float CurrentVoiceVolume
    {
        get => _currentVoiceVolume;
        set => ChangeVolume(ref _currentVoiceVolume, value);
    }

    public string CurrentPlayerName
    {
        get => _currentPlayerName;
        set => Change(ref _currentPlayerName, value ?? "");
    }

    public string CurrentVoiceDeviceName
    {
        get => _currentVoiceDeviceName;
        set => Change(ref _currentVoiceDeviceName, value ?? "");
    }

    public string GetPath()
    {
        var documents = documentsFolder;
        if (string.IsNullOrEmpty(documents)) documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        // Some systems have no documents folder at all: the device's own folder stands in.
        if (string.IsNullOrEmpty(documents)) documents = Application.PersistentDataPath;
        return Path.Combine(documents, Application.ProductName, FileName);
    }

    /// <summary>
    /// Writes the settings; the file written before becomes the backup. The new text is written to a temporary file
    /// and renamed over the old one, so a failure at any step leaves the last good file in place.
    /// </summary>
    public void Save()
    {
        var path = GetPath();
        try
        {
            var text = JsonSerializer.Serialize(ToFile(), SettingsFile.Json);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Copy(path, path + BackupSuffix, overwrite: true);
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(SaveFailedWarning, path, e.Message);
        }
    }

    /// <summary>
    /// Reads the file, or the backup when the file is missing (the backup then becomes the file) or cannot be read.
    /// What cannot be read leaves the values as they were.
    /// </summary>
    public void Load()
    {
        var path = GetPath();
        var backup = path + BackupSuffix;
        try
        {
            if (File.Exists(path))
            {
                if (TryRead(path)) return;
                // A file cut short by a crash while writing: the backup still holds the settings before it.
                if (File.Exists(backup)) TryRead(backup);
                return;
            }
            if (!File.Exists(backup)) return;
            File.Move(backup, path);
            TryRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Settings that cannot be read leave the values as they were.
        }
    }

    /// <summary>The index of the display resolution closest to <see cref="CurrentResolution"/>, or -1.</summary>
    public int GetBestMatchIndexToAvailableResolutions()
    {
        var available = AvailableResolutions ?? [new Resolution(Screen.Width, Screen.Height, 60)];
        var current = _currentResolution;
        bool SameSize(Resolution r) => r.Width == current.Width && r.Height == current.Height;
        var index = IndexOf(available, r => r == current);
        if (index < 0) index = IndexOf(available, r => SameSize(r) && r.RefreshRate > 54 && r.RefreshRate < 66);
        if (index < 0) index = IndexOf(available, SameSize);
        return index;
    }

    private static int IndexOf(IReadOnlyList<Resolution> list, Func<Resolution, bool> match)
    {
        for (var i = 0; i < list.Count; i++)
            if (match(list[i])) return i;
        return -1;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Save();
    }

    private void ChangeVolume(ref float field, float value, [System.Runtime.CompilerServices.CallerMemberName] string property = "")
    {
        // JSON has no NaN or infinity: such a value could never be saved.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(property, value, "A volume must be a finite number.");
        if (field.Approximately(value)) return;
        field = value;
        Save();
    }
}
