using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Zodarerudoz.Payloads;

/// <summary>A cell: {"x":row,"y":column}.</summary>
public readonly record struct CoordinatePayload(
    [property: JsonPropertyName("x")] short RowIndex,
    [property: JsonPropertyName("y")] short ColumnIndex);
