using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;

namespace Lounge.Platform.Keychain;

/// <summary>
/// The system keychain of the current device: text entries by name that outlive the app's own preferences. Kept
/// in "keychain.json" in the device's data folder, written at once and atomically; an unreadable file is moved
/// aside and the keychain starts empty.
/// </summary>
public sealed class SystemKeychain
{
    public const string FileName = "keychain.json";
    public const string UnreadableWarning = "[SystemKeychain] The keychain file \"{0}\" could not be read ({1}); it was moved aside to \"{2}\".";

    private static readonly DeviceLocal<SystemKeychain?> s_current = new();

    private readonly string? _path;
    private readonly Dictionary<string, string> _entries;

    private SystemKeychain(string? path)
    {
        _path = path;
        _entries = path is null ? new(StringComparer.Ordinal) : Read(path);
    }

    public static SystemKeychain Current
    {
        get
        {
            ref var keychain = ref s_current.Ref;
            if (keychain is not null) return keychain;
            var folder = DeviceRuntime.CurrentOrThrow.Facts.PersistentDataPath;
            return keychain = new SystemKeychain(string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName));
        }
    }

    /// <summary>The entry's text, or null when there is none.</summary>
    public string? Get(string name) => _entries.TryGetValue(name, out var value) ? value : null;

    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        _entries[name] = value;
        Save();
    }

    public bool Delete(string name)
    {
        if (!_entries.Remove(name)) return false;
        Save();
        return true;
    }

    private void Save()
    {
        if (_path is not null) AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_entries));
    }

    private static Dictionary<string, string> Read(string path)
    {
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return read is null ? new(StringComparer.Ordinal) : new(read, StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            Log.Warning(UnreadableWarning, path, e.Message, AtomicFile.MoveAside(path));
            return new(StringComparer.Ordinal);
        }
    }
}
