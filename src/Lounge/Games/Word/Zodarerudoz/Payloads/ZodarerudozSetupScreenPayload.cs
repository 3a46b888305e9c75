/*
 * Carries a game's grid, phase and language as JSON and compares two such setups by content. The
 * private fields are written and read under short names in a fixed order, while the read-only
 * properties expose them to code. Equality and the hash rest on the same four fields, so a new
 * field has to be added to both.
 */
using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Zodarerudoz.Payloads;

/// <summary>
/// The grid of a game and the phase to show: {"r":[rows],"c":[columns],"p":phase,"l":language,"GamePhase":phase}.
/// The phase is written a second time under its accessor's name; readers take "p".
/// </summary>
public struct ZodarerudozSetupScreenPayload : IEquatable<ZodarerudozSetupScreenPayload>
{
    [JsonInclude, JsonPropertyName("r"), JsonPropertyOrder(0)]
    private List<short>? _rowWordIds;

    [JsonInclude, JsonPropertyName("c"), JsonPropertyOrder(1)]
    private List<short>? _columnWordIds;

    [JsonInclude, JsonPropertyName("p"), JsonPropertyOrder(2)]
    private ZodarerudozGamePhase _gamePhase;

    [JsonInclude, JsonPropertyName("l"), JsonPropertyOrder(3)]
    private string? _serverLanguage;

    public ZodarerudozSetupScreenPayload(IReadOnlyList<short>? rowWordIds, IReadOnlyList<short>? columnWordIds, ZodarerudozGamePhase gamePhase, string? serverLanguage)
    {
        // Copied, so later changes to the caller's list don't reach the payload. Null stays null,
        // which Same treats as different from an empty list.
        _rowWordIds = rowWordIds is null ? null : [.. rowWordIds];
        _columnWordIds = columnWordIds is null ? null : [.. columnWordIds];
        _gamePhase = gamePhase;
        _serverLanguage = serverLanguage;
    }

    [JsonIgnore] public readonly IReadOnlyList<short>? RowWordIds => _rowWordIds;

    [JsonIgnore] public readonly IReadOnlyList<short>? ColumnWordIds => _columnWordIds;

    [JsonPropertyName("GamePhase"), JsonPropertyOrder(4)]
    public readonly ZodarerudozGamePhase GamePhase => _gamePhase;

    [JsonIgnore] public readonly string? ServerLanguage => _serverLanguage;

    public readonly bool Equals(ZodarerudozSetupScreenPayload other) =>
        Same(_rowWordIds, other._rowWordIds) && Same(_columnWordIds, other._columnWordIds)
        && _gamePhase == other._gamePhase && string.Equals(_serverLanguage, other._serverLanguage, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is ZodarerudozSetupScreenPayload other && Equals(other);

    /// <summary>
    /// Takes the lists' counts, since a List hashes by reference and equal payloads would get
    /// different hashes. Rows [3, 7] and [7, 3] share a hash, and Equals then tells them apart.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(_rowWordIds?.Count, _columnWordIds?.Count, _gamePhase, _serverLanguage);

    private static bool Same(List<short>? a, List<short>? b) => a is null ? b is null : b is not null && a.SequenceEqual(b);
}
