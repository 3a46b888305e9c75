/*
 * Translates what callers pass as keys into catalogue locations, and locations into the bundles
 * behind them. Resolve sends a single key, or each element of a list, to ResolveOne and merges the
 * lists that come back; BundlesOf then follows dependencies from the locations to their bundles.
 * Describe words a key for operation names and error messages. The methods are static and keep no
 * state: the catalogue comes in as an argument.
 */
using System.Collections;

namespace Lounge.Platform.Content;

internal sealed partial class ContentDevice
{
    /// <summary>
    /// The locations a key stands for. A key is a text, a reference or label, a location of this catalogue, or a
    /// list of those merged by <paramref name="mode"/>. Nothing found throws <see cref="InvalidKeyException"/>
    /// unless <paramref name="allowNone"/>.
    /// </summary>
    private static List<ResourceLocation> Resolve(ContentCatalog catalog, object? key, MergeMode mode = MergeMode.Union, bool allowNone = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        List<ResourceLocation> found;
        // A string is itself an enumerable of characters, so it is excluded here to be looked up
        // as one key.
        if (key is IEnumerable many and not string)
        {
            var parts = many.Cast<object?>().Select(k => ResolveOne(catalog, k)).ToList();
            // For keys that find [A, B] and [B, C], UseFirst gives A, B, Intersection gives B and
            // the default gives A, B, C. A key that finds nothing empties an intersection but is
            // skipped by the other two.
            found = mode switch
            {
                MergeMode.UseFirst => parts.FirstOrDefault(p => p.Count > 0) ?? [],
                MergeMode.Intersection => parts.Count == 0 ? [] : parts.Skip(1).Aggregate(parts[0].AsEnumerable(), (all, p) => all.Intersect(p)).ToList(),
                _ => parts.SelectMany(p => p).Distinct().ToList(),
            };
        }
        else
        {
            found = ResolveOne(catalog, key);
        }
        // Tested after merging, so an intersection with nothing in common throws even when each
        // key alone was found.
        if (found.Count == 0 && !allowNone) throw new InvalidKeyException(key, $"No content is catalogued under the key {Describe(key)}.");
        return found;
    }

    /// <summary>
    /// Reports an unknown key as an empty list, leaving it to the caller whether that is an error.
    /// </summary>
    private static List<ResourceLocation> ResolveOne(ContentCatalog catalog, object? key)
    {
        if (key is ResourceLocation location)
        {
            // A matching bundle name is not enough: the catalogue must hold the very same bundle
            // object, so a location kept from another catalogue gives an empty list.
            var ours = location.Owner switch
            {
                ContentEntry e => catalog.Entries.Contains(e),
                ContentBundle b => catalog.Bundles.TryGetValue(b.BundleName, out var same) && ReferenceEquals(same, b),
                _ => false,
            };
            return ours ? [location] : [];
        }
        var text = ContentCatalog.KeyText(key);
        return text is null ? [] : catalog.Find(text).Select(e => e.Location).ToList();
    }

    /// <summary>Every bundle the locations need, their own and those of their dependencies, in first-seen order.</summary>
    private static List<ContentBundle> BundlesOf(IEnumerable<IResourceLocation> locations)
    {
        // Listing a bundle once matters to GetDownloadSize, which would otherwise count its size
        // for each asset in it. Locations already visited are not remembered, so dependencies must
        // not form a cycle.
        var bundles = new List<ContentBundle>();
        void Walk(IResourceLocation l)
        {
            if (l is ResourceLocation { Owner: ContentBundle b } && !bundles.Contains(b)) bundles.Add(b);
            foreach (var d in l.Dependencies) Walk(d);
        }
        foreach (var l in locations) Walk(l);
        return bundles;
    }

    /// <summary>
    /// The order of the cases matters: a string has to be matched before IEnumerable, or it would
    /// be written out character by character.
    /// </summary>
    private static string Describe(object? key) => key switch
    {
        null => "(none)",
        string s => $"\"{s}\"",
        IKeyEvaluator k => k.RuntimeKeyIsValid() ? $"\"{k.RuntimeKey}\"" : "(an empty reference)",
        IResourceLocation l => $"\"{l.PrimaryKey}\" (a location of another catalogue)",
        IEnumerable many => "[" + string.Join(", ", many.Cast<object?>().Select(Describe)) + "]",
        _ => $"{key} ({key.GetType().Name}: not a content key)",
    };
}
