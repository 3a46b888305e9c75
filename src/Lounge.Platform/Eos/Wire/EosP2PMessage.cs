using System.Text.Json.Serialization;

namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// Body of every peer-to-peer frame, sent and noticed alike: from the sending user to the receiving user on one
/// socket. Packets carry a channel and data (Base64 in the JSON); a close carries its reason.
/// </summary>
internal sealed record EosP2PMessage(
    [property: JsonPropertyName("from")] string? From,
    [property: JsonPropertyName("to")] string? To,
    [property: JsonPropertyName("socket")] string? Socket,
    [property: JsonPropertyName("channel")] byte Channel = 0,
    [property: JsonPropertyName("data")] byte[]? Data = null,
    [property: JsonPropertyName("reason")] int Reason = 0);
