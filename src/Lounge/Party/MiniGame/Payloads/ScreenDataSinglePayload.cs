using System.Text.Json.Serialization;

namespace Lounge.Party.MiniGame.Payloads;

/// <summary>A one-value payload: {"s":0.5}.</summary>
public readonly record struct ScreenDataSinglePayload([property: JsonPropertyName("s")] float Value);
