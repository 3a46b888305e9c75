using System.Text.Json;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;

namespace Lounge.Platform.LocalCloud;

/// <summary>One stand-in's persisted state as an indented JSON file, written atomically.</summary>
public static class JsonStateFile
{
    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    /// <summary>
    /// The stored state, or a fresh one when there is none. A file that cannot be read is moved aside (never
    /// deleted) with a logged warning, and the state starts fresh.
    /// </summary>
    public static T Load<T>(string path, string owner) where T : class, new()
    {
        if (!File.Exists(path)) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), s_options) ?? new T();
        }
        catch (JsonException e)
        {
            var moved = AtomicFile.MoveAside(path);
            Log.Warning("[{0}] The state file \"{1}\" could not be read ({2}); it was moved to \"{3}\" and the state starts fresh.", owner, path, e.Message, moved);
            return new T();
        }
    }

    /// <summary>Writes the state; a failure is logged and returns false, the state in memory stays.</summary>
    public static bool Save<T>(string path, T state, string owner)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(state, s_options));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[{0}] The state file \"{1}\" could not be written: {2}", owner, path, e.Message);
            return false;
        }
    }
}
