using System.Text.Json.Serialization;

namespace Lounge.Framework.Core;

/// <summary>A configuration asset with a stable identifier made with the content; at run time it is only read.</summary>
public abstract class IdentifiableAsset : ZelkAsset
{
    [JsonInclude, JsonPropertyName("id")]
    private string? _id;

    [JsonInclude, JsonPropertyName("alias")]
    private string? _alias;

    [JsonInclude, JsonPropertyName("internalId")]
    private string? _internalId;

    [JsonInclude, JsonPropertyName("useAliasInId")]
    private bool _useAliasInId = true;

    [JsonIgnore]
    public string Id => _id ?? "";

    [JsonIgnore]
    public string Alias
    {
        get => _alias ?? "";
        set => _alias = value;
    }

    /// <summary>Made once with the content (a file, or the code that builds the asset) and kept; filled when empty.</summary>
    [JsonIgnore]
    public string InternalId
    {
        get => _internalId ?? "";
        set => _internalId = value;
    }

    [JsonIgnore]
    public bool UseAliasInId
    {
        get => _useAliasInId;
        set => _useAliasInId = value;
    }

    public override string ToString() => Id;

    public virtual void EditorReset() => RefreshIdentifier();

    public virtual void EditorValidate() => RefreshIdentifier();

    private void RefreshIdentifier() =>
        IdentifierRules.Refresh(ref _id, ref _internalId, _alias ?? "", _useAliasInId && !string.IsNullOrWhiteSpace(_alias));
}
