namespace Lounge.Engine.Storage;

/// <summary>A device's key/value preferences. A value read as another type than it was stored gives the default.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to storage (a no-op in memory).</summary>
    void Save();

    IReadOnlyCollection<string> Keys { get; }
}
