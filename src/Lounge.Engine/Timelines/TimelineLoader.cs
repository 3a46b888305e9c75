/*
 * Turns timeline JSON into a TimelineAsset tree whose settings are ready for a PlayableGraph to
 * build from. TimelineTypes maps the kind names a file may use to CLR types, so a new kind has to
 * be registered before a file naming it is parsed. TimelineLoader reads depth first: Parse takes
 * the root, ReadTrack makes a track and then its clips and child tracks, and ReadClip makes a clip
 * with its asset. Structural errors are thrown as JsonException from wherever they are found, so
 * one bad clip rejects the whole timeline. The Try methods turn such failures into a log entry and
 * null, while Parse lets them through.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Timelines;

/// <summary>The track and clip asset kinds a timeline file may name, by their type names.</summary>
public sealed class TimelineTypes
{
    /// <summary>
    /// Keyed by the short type name, without namespace and case-sensitive. Two types sharing a
    /// short name collide, and the later registration replaces the earlier.
    /// </summary>
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    /// <summary>The engine's own kinds: audio and animation tracks and their clip assets.</summary>
    public TimelineTypes()
    {
        Register<AudioTrack>();
        Register<AudioPlayableAsset>();
        Register<AnimationTrack>();
        Register<AnimationPlayableAsset>();
    }

    public TimelineTypes Register<T>() where T : class
    {
        // An abstract type passes here; Create refuses it when a file names it.
        if (!typeof(TrackAsset).IsAssignableFrom(typeof(T)) && !typeof(PlayableAsset).IsAssignableFrom(typeof(T)))
            throw new ArgumentException("Only tracks and clip assets can be named in a timeline file.", nameof(T));
        _types[typeof(T).Name] = typeof(T);
        return this;
    }

    public Type? Find(string name) => _types.GetValueOrDefault(name);
}

/// <summary>
/// Reads timelines from JSON: {"name", "tracks": [{"type", "name", "binding", "muted", track fields…, "clips":
/// [{"start", "duration", "blendIn", "blendOut", "blendInCurve", "blendOutCurve", "name", "asset": {"type"?, asset
/// fields…}}], "children": [tracks]}]}. A file that does not read is logged and gives null.
/// </summary>
public static class TimelineLoader
{
    public const string UnreadableError = "[TimelineLoader] Timeline \"{0}\" could not be read and is skipped: {1}";

    /// <summary>
    /// Used for the fields of tracks and assets. Comments and trailing commas are allowed here and
    /// in DocumentOptions because Deserialize and JsonDocument.Parse each take their own options.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static TimelineAsset? TryLoadFile(string path, TimelineTypes types)
    {
        // The file name without its extension becomes the timeline's name if the JSON gives none.
        // Exceptions outside the filter still reach the caller.
        try
        {
            return Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path), types);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error(UnreadableError, path, e.Message);
            return null;
        }
    }

    public static TimelineAsset? TryParse(string json, string name, TimelineTypes types)
    {
        try
        {
            return Parse(json, name, types);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error(UnreadableError, name, e.Message);
            return null;
        }
    }

    /// <summary>Reads a timeline; throws <see cref="JsonException"/> for a file that is not one.</summary>
    public static TimelineAsset Parse(string json, string name, TimelineTypes types)
    {
        using var document = JsonDocument.Parse(json, DocumentOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("a timeline is a JSON object");
        var timeline = new TimelineAsset { Name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : name };
        foreach (var element in Array(root, "tracks")) timeline.AddTrack(ReadTrack(element, types));
        return timeline;
    }

    private static TrackAsset ReadTrack(JsonElement element, TimelineTypes types)
    {
        // With no default kind, a track has to state its "type". It is made before its clips
        // because its ClipAssetType is their default asset kind.
        var track = (TrackAsset)Create(element, types, typeof(TrackAsset), null);
        foreach (var clip in Array(element, "clips")) track.AddClip(ReadClip(clip, track, types));
        foreach (var child in Array(element, "children"))
        {
            var childTrack = ReadTrack(child, types);
            track.AddChildTrack(childTrack);
        }
        return track;
    }

    private static TimelineClip ReadClip(JsonElement element, TrackAsset track, TimelineTypes types)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new JsonException("a clip is a JSON object");
        // A clip without "asset" gets a default instance of the track's asset type, which
        // therefore needs a public parameterless constructor.
        var asset = element.TryGetProperty("asset", out var a)
            ? (PlayableAsset)Create(a, types, typeof(PlayableAsset), track.ClipAssetType)
            : (PlayableAsset)Activator.CreateInstance(track.ClipAssetType)!;
        var start = Number(element, "start", 0);
        var duration = element.TryGetProperty("duration", out _) ? Number(element, "duration", 0) : asset.Duration;
        // Number accepts only finite values, so a non-finite length can come only from the asset.
        // A clip with start 2, no duration and such an asset runs from 2 to 7.
        if (!double.IsFinite(duration)) duration = 5;
        var blendIn = Number(element, "blendIn", 0);
        var blendOut = Number(element, "blendOut", 0);
        // Zero is allowed, but a clip of duration 0 is never active, since its end is exclusive.
        if (start < 0 || duration < 0 || blendIn < 0 || blendOut < 0) throw new JsonException("clip times are not negative");
        return new TimelineClip
        {
            DisplayName = element.TryGetProperty("name", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "",
            Start = start,
            Duration = duration,
            BlendInDuration = blendIn,
            BlendOutDuration = blendOut,
            BlendInCurveMode = CurveMode(element, "blendInCurve"),
            BlendOutCurveMode = CurveMode(element, "blendOutCurve"),
            Asset = asset,
        };
    }

    private static object Create(JsonElement element, TimelineTypes types, Type baseType, Type? defaultType)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new JsonException($"a {baseType.Name} is a JSON object");
        var type = defaultType;
        if (element.TryGetProperty("type", out var t))
        {
            var typeName = t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            // An unknown "type" is an error even when a default kind exists; the default serves
            // only when the property is absent.
            type = types.Find(typeName) ?? throw new JsonException($"unknown kind \"{typeName}\"");
        }
        // The base type check keeps the callers' casts valid.
        if (type is null || !baseType.IsAssignableFrom(type) || type.IsAbstract) throw new JsonException($"no usable {baseType.Name} kind");
        return element.Deserialize(type, Options) ?? throw new JsonException($"empty {baseType.Name}");
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement element, string name)
    {
        // A default enumerator yields nothing, so a missing list reads as empty. An explicit null
        // is present and throws.
        if (!element.TryGetProperty(name, out var list)) return default;
        if (list.ValueKind != JsonValueKind.Array) throw new JsonException($"\"{name}\" is an array");
        return list.EnumerateArray();
    }

    private static double Number(JsonElement element, string name, double fallback)
    {
        if (!element.TryGetProperty(name, out var value)) return fallback;
        // The finite check also catches literals too large for a double, such as 1e999, which
        // parse to infinity.
        if (value.ValueKind != JsonValueKind.Number || !double.IsFinite(value.GetDouble())) throw new JsonException($"\"{name}\" is a number");
        return value.GetDouble();
    }

    /// <summary>
    /// Unlike the numbers, a missing or unrecognised mode does not reject the file but gives Auto.
    /// Matching is case-sensitive: "Manual" is recognised, "manual" gives Auto.
    /// </summary>
    private static BlendCurveMode CurveMode(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && Enum.TryParse<BlendCurveMode>(value.GetString(), out var mode) ? mode : BlendCurveMode.Auto;
}
