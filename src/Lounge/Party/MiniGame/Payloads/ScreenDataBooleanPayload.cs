using System.Text.Json.Serialization;

namespace Lounge.Party.MiniGame.Payloads;

/// <summary>A one-value payload: {"b":true}.</summary>
public readonly record struct ScreenDataBooleanPayload([property: JsonPropertyName("b")] bool Value);
