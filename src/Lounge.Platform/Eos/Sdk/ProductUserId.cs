using System.Diagnostics.CodeAnalysis;

namespace Lounge.Platform.Eos.Sdk;

/// <summary>A user of the Connect login; its text form is what lobbies report as owner and peers address.</summary>
public sealed class ProductUserId : EosHexId
{
    private ProductUserId(string text) : base(text) { }

    /// <summary>Most ids the parse keeps for reuse; ids seen later are made anew each time.</summary>
    public const int MaxKeptIds = 1024;

    // Every relayed message names its two users: the ids seen are kept (they compare by text, so a kept one is as
    // good as a new one), so that a steady stream of messages parses without allocating.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, ProductUserId> s_kept = new(StringComparer.Ordinal);

    /// <summary>Parses the text form; null when it is not 32 hexadecimal digits.</summary>
    public static ProductUserId? FromString(string? text)
    {
        if (!EosIds.IsHex32(text)) return null;
        if (s_kept.TryGetValue(text!, out var kept)) return kept;
        var id = new ProductUserId(text!.ToLowerInvariant());
        if (s_kept.Count < MaxKeptIds) s_kept.TryAdd(text!, id);
        return id;
    }

    public static bool TryParse(string? text, [NotNullWhen(true)] out ProductUserId? id) => (id = FromString(text)) is not null;

    internal static ProductUserId NewRandom() => new(EosIds.NewHex32());
}
