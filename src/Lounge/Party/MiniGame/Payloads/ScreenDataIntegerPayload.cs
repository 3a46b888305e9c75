using System.Text.Json.Serialization;

namespace Lounge.Party.MiniGame.Payloads;

/// <summary>A one-value payload: {"i":3}.</summary>
public readonly record struct ScreenDataIntegerPayload([property: JsonPropertyName("i")] int Value);
