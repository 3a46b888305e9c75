using System.Text.Json.Nodes;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Attribution;

/// <summary>
/// The attribution SDK of the current device. Tracking calls are recorded as they arrive in the installation's
/// "events.jsonl" ("dropped" says why the SDK would not take one: not started, tracking stopped, an empty name);
/// the tracking switch, custom user id and global properties persist across runs. While all tracking is stopped,
/// events, the custom user id and global properties are recorded as dropped with the call's name only and change
/// nothing (unsetting still works). Short links and resolved links
/// answer in a later frame.
/// </summary>
public static partial class SingularSdk
{
    public const string LogEmptyApiKey = "[SingularSdk.Start] The API key is empty; the SDK does not start.";

    /// <summary>Sets the stand-in up on the current device, as a fresh process of the app would start it.</summary>
    public static void Configure(SingularSettings settings) => SingularDevice.Configure(settings);

    public static bool IsStarted => SingularDevice.Current.Started;

    /// <summary>Starts the SDK with the deployment's API key; an empty key leaves it stopped with a warning.</summary>
    public static void Start(string apiKey)
    {
        var device = SingularDevice.Current;
        // Only whether a key was given is recorded: the key is a secret of the deployment.
        string? dropped = device.Started ? "already started" : string.IsNullOrEmpty(apiKey) ? "empty API key" : null;
        device.Calls.Write("Start", dropped, ("apiKeySet", !string.IsNullOrEmpty(apiKey)));
        if (string.IsNullOrEmpty(apiKey))
        {
            Log.Warning(LogEmptyApiKey);
            return;
        }
        device.Started = true;
        DeliverPendingLink(device);
    }

    public static void Event(string name) => Event(name, null);

    /// <summary>An event with attributes; the attributes are recorded as given, in order, with their types.</summary>
    public static void Event(string name, IReadOnlyDictionary<string, object?>? attributes)
    {
        var device = SingularDevice.Current;
        if (RefusedWhileStopped(device, "Event")) return;
        var dropped = device.TrackingRefusal ?? (string.IsNullOrEmpty(name) ? "empty event name" : null);
        device.Calls.Write("Event", dropped,
            ("name", name),
            ("attributes", AttributeValues.ToJson(attributes ?? new Dictionary<string, object?>())),
            ("customUserId", device.State.CustomUserId),
            ("globalProperties", ToJson(device.State.GlobalProperties)));
    }

    public static void StopAllTracking() => SetTrackingStopped(true, "StopAllTracking");

    public static void ResumeAllTracking() => SetTrackingStopped(false, "ResumeAllTracking");

    public static bool IsAllTrackingStopped() => SingularDevice.Current.State.TrackingStopped;

    public static void SetCustomUserId(string? customUserId)
    {
        var device = SingularDevice.Current;
        if (!string.IsNullOrEmpty(customUserId) && RefusedWhileStopped(device, "SetCustomUserId")) return;
        device.State.CustomUserId = string.IsNullOrEmpty(customUserId) ? null : customUserId;
        device.SaveState();
        device.Calls.Write("SetCustomUserId", null, ("customUserId", customUserId));
    }

    public static void UnsetCustomUserId()
    {
        var device = SingularDevice.Current;
        device.State.CustomUserId = null;
        device.SaveState();
        device.Calls.Write("UnsetCustomUserId", null);
    }

    public static string? CustomUserId => SingularDevice.Current.State.CustomUserId;

    /// <summary>Sets a property sent with every later event; false (and nothing changes) when the key is empty or set and not to be overridden.</summary>
    public static bool SetGlobalProperty(string key, string value, bool overrideExisting)
    {
        var device = SingularDevice.Current;
        if (RefusedWhileStopped(device, "SetGlobalProperty")) return false;
        var properties = device.State.GlobalProperties;
        string? dropped = string.IsNullOrEmpty(key) ? "empty key"
            : properties.ContainsKey(key) && !overrideExisting ? "key already set and override is off"
            : null;
        if (dropped is null)
        {
            properties[key] = value ?? "";
            device.SaveState();
        }
        device.Calls.Write("SetGlobalProperty", dropped, ("key", key), ("value", value), ("override", overrideExisting));
        return dropped is null;
    }

    public static void UnsetGlobalProperty(string key)
    {
        var device = SingularDevice.Current;
        if (key is not null && device.State.GlobalProperties.Remove(key)) device.SaveState();
        device.Calls.Write("UnsetGlobalProperty", null, ("key", key));
    }

    public static IReadOnlyDictionary<string, string> GetGlobalProperties() =>
        new Dictionary<string, string>(SingularDevice.Current.State.GlobalProperties, StringComparer.Ordinal);

    private static bool RefusedWhileStopped(SingularDevice device, string call)
    {
        if (!device.State.TrackingStopped) return false;
        device.Calls.Write(call, SingularDevice.TrackingStopped);
        return true;
    }

    private static void SetTrackingStopped(bool stopped, string call)
    {
        var device = SingularDevice.Current;
        device.State.TrackingStopped = stopped;
        device.SaveState();
        device.Calls.Write(call, null);
    }

    private static JsonObject ToJson(IReadOnlyDictionary<string, string> map)
    {
        var json = new JsonObject();
        foreach (var (k, v) in map) json[k] = v;
        return json;
    }
}
