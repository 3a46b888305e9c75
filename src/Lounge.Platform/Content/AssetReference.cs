using System.Text.Json.Serialization;

namespace Lounge.Platform.Content;

/// <summary>
/// A reference to one catalogued asset or scene by its GUID (or address): the GUID is the runtime key. In JSON
/// assets it is written as the plain text of the GUID.
/// </summary>
[JsonConverter(typeof(KeyTextJsonConverter<AssetReference>))]
public sealed class AssetReference : IKeyEvaluator, IKeyText<AssetReference>
{
    public AssetReference()
    {
    }

    public AssetReference(string guid) => AssetGUID = guid ?? "";

    public string AssetGUID { get; set; } = "";

    public object RuntimeKey => AssetGUID;

    string IKeyText<AssetReference>.Text => AssetGUID;

    static AssetReference IKeyText<AssetReference>.FromText(string text) => new(text);

    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(AssetGUID);

    public override string ToString() => $"[{AssetGUID}]";
}
