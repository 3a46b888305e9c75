using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.UI.Screens;

/// <summary>
/// The screen templates of a device: C# builders registered under content keys. A template is built once per device
/// on first use, under an inactive root kept across scene loads, so its components wake only in the copies the screen
/// controller makes. <see cref="LoadAsync"/> answers in a later frame, as content loaded by key does.
/// </summary>
public static class ScreenBlueprints
{
    public const string UnknownKeyError = "[ScreenBlueprints.LoadAsync] No screen blueprint is registered under \"{0}\".";
    public const string BuildFailedError = "[ScreenBlueprints] The builder of screen blueprint \"{0}\" failed: {1}";

    private static readonly DeviceLocal<Dictionary<string, Action<GameObject>>> s_builders = new(static () => new(StringComparer.Ordinal));
    private static readonly DeviceLocal<Dictionary<string, GameObject>> s_built = new(static () => new(StringComparer.Ordinal));

    /// <summary>Registers (or replaces) the builder of a template: it fills the given inactive root object.</summary>
    public static void Register(string key, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(build);
        s_builders.Value[key] = build;
        s_built.Value.Remove(key);
    }

    public static bool IsRegistered(string? key) => !string.IsNullOrEmpty(key) && s_builders.Value.ContainsKey(key);

    /// <summary>The template under the key, built on first use; false (nothing logged) for an unknown key.</summary>
    public static bool TryGet(string? key, out GameObject? blueprint)
    {
        blueprint = null;
        if (string.IsNullOrEmpty(key)) return false;
        var built = s_built.Value;
        if (built.TryGetValue(key, out var existing) && EngineObject.IsAlive(existing))
        {
            blueprint = existing;
            return true;
        }
        if (!s_builders.Value.TryGetValue(key, out var build)) return false;
        var root = new GameObject(key);
        root.SetActive(false);
        EngineObject.DontDestroyOnLoad(root);
        try
        {
            build(root);
        }
        catch (Exception e)
        {
            Log.Error(BuildFailedError, key, e.Message);
            EngineObject.DestroyImmediate(root);
            return false;
        }
        built[key] = root;
        blueprint = root;
        return true;
    }

    /// <summary>Delivers the template in a later frame on the device's main thread; an unknown key is logged and gives null.</summary>
    public static void LoadAsync(string? key, Action<GameObject?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        DeviceRuntime.CurrentOrThrow.Dispatcher.Post(() =>
        {
            if (TryGet(key, out var blueprint))
            {
                callback(blueprint);
                return;
            }
            if (!IsRegistered(key)) Log.Error(UnknownKeyError, key ?? "");
            callback(null);
        });
    }
}
