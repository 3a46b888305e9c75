/*
 * Holds preferences as boxed strings, ints and floats in one dictionary, which the getters read by
 * exact type. The setters go through Set, which with the delete methods marks the store dirty only
 * on a real change; Save then writes the whole dictionary, and does nothing when clean or without
 * a path. The constructor loads an existing file once, so later changes made to that file by
 * others are not seen.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Storage;

/// <summary>
/// Key/value preferences kept in memory and, when a path is given, in a JSON file written atomically on
/// <see cref="Save"/>. A file that cannot be read is logged, moved aside (never deleted) and the store starts empty.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

    public KeyValueStore(string? path = null)
    {
        _path = path;
        if (path is not null && File.Exists(path)) Load(path);
    }

    public string? FilePath => _path;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>
    /// The non-short-circuit |= runs Remove even when the store is already dirty, and a missing key
    /// leaves an earlier pending change marked.
    /// </summary>
    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    public void Save()
    {
        if (_path is null || !_dirty) return;
        var root = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            // Each value is wrapped with a type tag because JSON has one number type: the float 1
            // and the int 1 would both read back as 1, and GetFloat would then miss its value.
            root[key] = value switch
            {
                string s => new JsonObject { ["s"] = s },
                int i => new JsonObject { ["i"] = i },
                float f => new JsonObject { ["f"] = f },
                _ => throw new InvalidOperationException("Unsupported value type."),
            };
        }
        AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        // Cleared only after the write returns, so a write that throws leaves the changes pending
        // for the next Save.
        _dirty = false;
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // Boxed Equals compares type as well as value: int 1 over float 1 counts as a change, int
        // 1 over int 1 does not.
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    private void Load(string path)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("The root is not an object.");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1) throw new JsonException($"Entry \"{key}\" is malformed.");
                var (kind, value) = entry.First();
                // A null under a known tag throws here and is caught below, so it counts as damage
                // to the whole file.
                _values[key] = kind switch
                {
                    "s" => value!.GetValue<string>(),
                    "i" => value!.GetValue<int>(),
                    "f" => value!.GetValue<float>(),
                    _ => throw new JsonException($"Entry \"{key}\" has an unknown type \"{kind}\"."),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            // Drops entries read before the bad one, so the store never starts half filled.
            _values.Clear();
            var moved = AtomicFile.MoveAside(path);
            Log.Error("[KeyValueStore] The preferences file \"{0}\" could not be read ({1}); it was moved to \"{2}\" and the preferences start empty.", path, e.Message, moved);
        }
    }
}
