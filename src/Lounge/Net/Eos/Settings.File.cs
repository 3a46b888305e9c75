/*
 * Converts between the settings fields and the JSON form that Save writes and Load reads. ToFile
 * copies the fields into a SettingsFile, and TryRead parses one back. TryRead assigns the fields
 * directly because the property setters would save on each changed value, in the middle of a load.
 * When it returns false for the main file, Load tries the backup.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Net.Eos;

public sealed partial class Settings
{
    private SettingsFile ToFile() => new()
    {
        CurrentResolution = _currentResolution,
        CurrentFullScreenMode = _currentFullScreenMode,
        CurrentQualityLevel = _currentQualityLevel,
        CurrentMasterVolume = _currentMasterVolume,
        CurrentGameVolume = _currentGameVolume,
        CurrentMusicVolume = _currentMusicVolume,
        CurrentVoiceVolume = _currentVoiceVolume,
        CurrentPlayerName = _currentPlayerName,
        CurrentVoiceDeviceName = _currentVoiceDeviceName,
    };

    /// <summary>Fills the values the file holds, without saving; false when it cannot be read.</summary>
    private bool TryRead(string path)
    {
        SettingsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<SettingsFile>(File.ReadAllText(path), SettingsFile.Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // No field has been assigned yet, so the current values are intact.
            return false;
        }
        // A file holding just the JSON literal null parses without an exception and counts as
        // unreadable.
        if (file is null) return false;
        _currentResolution = file.CurrentResolution ?? _currentResolution;
        // The serializer accepts enum numbers that have no member, so a 7 here parses but fails
        // IsDefined, and the current mode stays.
        _currentFullScreenMode = file.CurrentFullScreenMode is { } mode && Enum.IsDefined(mode) ? mode : _currentFullScreenMode;
        _currentQualityLevel = file.CurrentQualityLevel is { } quality && Enum.IsDefined(quality) ? quality : _currentQualityLevel;
        _currentMasterVolume = file.CurrentMasterVolume ?? _currentMasterVolume;
        _currentGameVolume = file.CurrentGameVolume ?? _currentGameVolume;
        _currentMusicVolume = file.CurrentMusicVolume ?? _currentMusicVolume;
        _currentVoiceVolume = file.CurrentVoiceVolume ?? _currentVoiceVolume;
        _currentPlayerName = file.CurrentPlayerName ?? _currentPlayerName;
        _currentVoiceDeviceName = file.CurrentVoiceDeviceName ?? _currentVoiceDeviceName;
        return true;
    }

    /// <summary>The file's form: the properties under their own names, indented.</summary>
    private sealed class SettingsFile
    {
        public static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

        /// <summary>
        /// Nullable, so that a property missing from the file reads as null and TryRead keeps the
        /// current value, while a stored volume of 0 is still applied.
        /// </summary>
        public Resolution? CurrentResolution { get; init; }
        public FullScreenMode? CurrentFullScreenMode { get; init; }
        public QualityLevel? CurrentQualityLevel { get; init; }
        public float? CurrentMasterVolume { get; init; }
        public float? CurrentGameVolume { get; init; }
        public float? CurrentMusicVolume { get; init; }
        public float? CurrentVoiceVolume { get; init; }
        public string? CurrentPlayerName { get; init; }
        public string? CurrentVoiceDeviceName { get; init; }
    }
}
