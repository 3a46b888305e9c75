/*
 * Keeps an asset's identifiers in private JSON-serialised fields and routes both editor hooks to
 * one refresh, where IdentifierRules receives the id and internal id by reference and may replace
 * them. Setting the alias or its flag does not touch Id until a hook runs.
 */
using System.Text.Json.Serialization;

namespace Lounge.Framework;

/// <summary>A configuration asset with a stable identifier made with the content; at run time it is only read.</summary>
public abstract class IdentifiableAsset : ZelkAsset
{
    [JsonInclude, JsonPropertyName("id")]
    private string? _id;

    [JsonInclude, JsonPropertyName("alias")]
    private string? _alias;

    [JsonInclude, JsonPropertyName("internalId")]
    private string? _internalId;

    /// <summary>
    /// Stays true when the JSON has no such member.
    /// </summary>
    [JsonInclude, JsonPropertyName("useAliasInId")]
    private bool _useAliasInId = true;

    public string Id => _id ?? "";

    public string Alias
    {
        get => _alias ?? "";
        set => _alias = value;
    }

    public string InternalId => _internalId ?? "";

    public bool UseAliasInId
    {
        get => _useAliasInId;
        set => _useAliasInId = value;
    }

    public override string ToString() => Id;

    public virtual void EditorReset() => RefreshIdentifier();

    public virtual void EditorValidate() => RefreshIdentifier();

    /// <summary>
    /// A null or blank alias counts as unused even when the flag is true.
    /// </summary>
    private void RefreshIdentifier() =>
        IdentifierRules.Refresh(ref _id, ref _internalId, _alias ?? "", _useAliasInId && !string.IsNullOrWhiteSpace(_alias));
}
