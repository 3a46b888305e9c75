/*
 * Turns the catalogue's JSON into bundles and entries that can be looked up by key, guid or label.
 * Load is the way in: it reads the file, then Build checks it and fills the collections, bundles
 * first because entries refer to them by name. A fault throws before Load returns, so callers
 * never get a half-built catalogue. Find and Locate then answer from the single index _byKey,
 * which nothing changes after Build.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Platform.Content;

/// <summary>
/// A catalogue read from its JSON file and checked whole: every name, hash and path is validated here, so what
/// later becomes a cache file name or a path under a folder cannot leave it.
/// </summary>
internal sealed class ContentCatalog : IResourceLocator
{
    /// <summary>
    /// Unknown properties are refused, so a misspelt name in the catalogue fails the load instead
    /// of being ignored. Comments and trailing commas are accepted.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Keys, guids and labels share this index. A key or guid leads to one entry, a label to one or
    /// more in catalogue order.
    /// </summary>
    private readonly Dictionary<string, List<ContentEntry>> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentBundle> _bundles = new(StringComparer.Ordinal);
    private readonly List<ContentEntry> _entries = [];

    private ContentCatalog(string filePath) => LocatorId = filePath;

    public string LocatorId { get; }

    /// <summary>The folder shipped assets are read from.</summary>
    public string AssetRoot { get; private set; } = "";

    /// <summary>The catalogue's own remote load path, normalised; null when it names none.</summary>
    public string? RemoteLoadPath { get; private set; }

    public IReadOnlyDictionary<string, ContentBundle> Bundles => _bundles;

    public IReadOnlyList<ContentEntry> Entries => _entries;

    /// <summary>
    /// Includes guids and labels as well as the entries' own keys.
    /// </summary>
    public IEnumerable<object> Keys => _byKey.Keys;

    /// <summary>Reads and checks a catalogue; every fault throws a <see cref="ContentException"/> naming the file and the entry.</summary>
    public static ContentCatalog Load(string path, Func<string, Type> typeOf, Func<ContentBundle, string> sourceOf)
    {
        // The full path becomes LocatorId, from which Build takes the folder that relative paths
        // start from.
        var full = Path.GetFullPath(path);
        CatalogFile? file;
        try
        {
            file = JsonSerializer.Deserialize<CatalogFile>(File.ReadAllBytes(full), s_options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"The content catalogue \"{full}\" could not be read: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new ContentException($"The content catalogue \"{full}\" is not a valid catalogue: {e.Message}", e);
        }
        // Reached when the JSON is the literal null; a file of zero bytes already fails above as
        // invalid JSON.
        if (file is null) throw new ContentException($"The content catalogue \"{full}\" is empty.");
        var catalog = new ContentCatalog(full);
        catalog.Build(file, typeOf, sourceOf);
        return catalog;
    }

    public IReadOnlyList<ContentEntry> Find(string key) => _byKey.TryGetValue(key, out var list) ? list : [];

    /// <summary>
    /// Filters by assignability, so asking for a base type also finds derived ones, and a null type
    /// finds all. Build indexes nothing under an empty text, so an invalid key gives false and an
    /// empty list.
    /// </summary>
    public bool Locate(object key, Type? type, out IList<IResourceLocation> locations)
    {
        locations = Find(KeyText(key) ?? "")
            .Select(e => (IResourceLocation)e.Location)
            .Where(l => type is null || type.IsAssignableFrom(l.ResourceType))
            .ToList();
        return locations.Count > 0;
    }

    /// <summary>The text a key stands for: a string, or the runtime key of a reference or label; null when invalid.</summary>
    public static string? KeyText(object? key) => key switch
    {
        string s => s.Length > 0 ? s : null,
        IKeyEvaluator k => k.RuntimeKeyIsValid() ? k.RuntimeKey.ToString() : null,
        _ => null,
    };

    private void Build(CatalogFile file, Func<string, Type> typeOf, Func<ContentBundle, string> sourceOf)
    {
        var folder = Path.GetDirectoryName(LocatorId)!;
        // Without an asset root this is the catalogue's own folder. For a catalogue in /app/data,
        // "assets" gives /app/data/assets, while an absolute root replaces the folder entirely. It
        // must be set before the entries, which receive it.
        AssetRoot = Path.GetFullPath(Path.Combine(folder, file.AssetRoot ?? "."));
        if (!string.IsNullOrWhiteSpace(file.RemoteLoadPath))
        {
            // An address must not be joined to the folder; anything without "://" is taken as a
            // path, relative to the catalogue unless absolute.
            var candidate = file.RemoteLoadPath.Contains("://", StringComparison.Ordinal) ? file.RemoteLoadPath : Path.Combine(folder, file.RemoteLoadPath);
            if (!ContentPaths.TryValidateRemoteLoadPath(candidate, out var normalised, out var error)) throw Invalid("remoteLoadPath", error);
            RemoteLoadPath = normalised;
        }

        foreach (var b in file.Bundles ?? [])
        {
            var what = $"bundle \"{b.Name}\"";
            if (!ContentPaths.IsPlainName(b.Name)) throw Invalid(what, "a bundle name is letters, digits, '-', '_' and '.' only");
            if (_bundles.ContainsKey(b.Name!)) throw Invalid(what, "the name is used twice");
            if (b.Size < 0) throw Invalid(what, "the size is negative");
            // Lower case is relied on later: the hash is part of the cache file name and is
            // compared ordinally with the downloaded bytes' hash.
            var hash = b.Hash?.ToLowerInvariant() ?? "";
            var fileName = b.File ?? b.Name + ".bundle";
            if (b.Remote)
            {
                if (!ContentPaths.IsHash(hash)) throw Invalid(what, "a remote bundle needs its SHA-256 as 64 hex digits in \"hash\"");
                if (!ContentPaths.IsSafeRelativePath(fileName)) throw Invalid(what, $"the file \"{fileName}\" is not a plain relative path");
            }
            else if (hash.Length > 0 && !ContentPaths.IsHash(hash))
            {
                throw Invalid(what, "\"hash\" is not a SHA-256 in hex");
            }
            // Declared apart from its assignment because the lambda captures the variable: the
            // source address is worked out when asked for, by which time the bundle exists.
            // Calling it inside the constructor would pass null.
            ContentBundle? created = null;
            created = new ContentBundle(b.Name!, b.Remote, fileName, b.Size, hash, () => sourceOf(created!));
            _bundles.Add(created.BundleName, created);
        }

        // Holds keys and guids together, so a guid may not repeat any key, not even that of its
        // own entry.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var labels = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in file.Entries ?? [])
        {
            var what = $"entry \"{e.Key}\"";
            if (string.IsNullOrWhiteSpace(e.Key)) throw Invalid("an entry", "it has no \"key\"");
            if (!keys.Add(e.Key!)) throw Invalid(what, "the key is used twice");
            if (!string.IsNullOrEmpty(e.Guid) && !keys.Add(e.Guid)) throw Invalid(what, $"the guid \"{e.Guid}\" is used twice");
            if (e.Bundle is null || !_bundles.TryGetValue(e.Bundle, out var bundle)) throw Invalid(what, $"the bundle \"{e.Bundle}\" is not in \"bundles\"");
            var isScene = !string.IsNullOrEmpty(e.Scene);
            // Equal flags mean both or neither were given: scene and type is true == true, an
            // entry with neither is false == false, and both are refused.
            if (isScene == !string.IsNullOrEmpty(e.Type)) throw Invalid(what, "an entry is either a scene (\"scene\") or an asset (\"type\" and \"path\")");
            if (!isScene && !ContentPaths.IsSafeRelativePath(e.Path)) throw Invalid(what, $"the path \"{e.Path}\" is not a plain relative path");
            // Blank labels are dropped and repeats merged, so ["a", "", "a"] becomes ["a"] and the
            // entry is indexed only once under it.
            var entryLabels = (e.Labels ?? []).Where(l => !string.IsNullOrWhiteSpace(l)).Distinct(StringComparer.Ordinal).ToArray();
            var entry = new ContentEntry(e.Key!, string.IsNullOrEmpty(e.Guid) ? null : e.Guid, entryLabels, bundle, isScene ? null : e.Type, isScene ? null : e.Path,
                isScene ? e.Scene : null, typeOf, AssetRoot);
            _entries.Add(entry);
            Index(entry.Key, entry);
            if (entry.Guid is not null) Index(entry.Guid, entry);
            foreach (var label in entryLabels)
            {
                labels.Add(label);
                Index(label, entry);
            }
        }
        // Checked only after all entries are read, since a label on the first entry may clash with
        // the key of the last. Without this, one text could mean both a single entry and a group.
        foreach (var label in labels)
            if (keys.Contains(label)) throw Invalid($"label \"{label}\"", "a label may not also be a key or guid");
    }

    private void Index(string key, ContentEntry entry)
    {
        // Appending keeps catalogue order, which decides the order in which a label's entries are
        // found.
        if (!_byKey.TryGetValue(key, out var list)) _byKey[key] = list = [];
        list.Add(entry);
    }

    private ContentException Invalid(string what, string why) => new($"The content catalogue \"{LocatorId}\" is not valid: {what}: {why}.");
}
