/*
 * Wraps a label's text and hands out that same string as the runtime key and as the text its JSON
 * converter works with, while FromText builds a reference back from it.
 */
using System.Text.Json.Serialization;

namespace Lounge.Platform.Content;

/// <summary>A content label: its runtime key names every catalogued entry that carries the label.</summary>
[JsonConverter(typeof(KeyTextJsonConverter<AssetLabelReference>))]
public sealed class AssetLabelReference : IKeyEvaluator, IKeyText<AssetLabelReference>
{
    public AssetLabelReference()
    {
    }

    public AssetLabelReference(string label) => LabelString = label ?? "";

    public string LabelString { get; set; } = "";

    public object RuntimeKey => LabelString;

    string IKeyText<AssetLabelReference>.Text => LabelString;

    static AssetLabelReference IKeyText<AssetLabelReference>.FromText(string text) => new(text);

    /// <summary>
    /// Checks only that the text is not blank; no catalogue is consulted.
    /// </summary>
    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(LabelString);

    public override string ToString() => LabelString;
}
