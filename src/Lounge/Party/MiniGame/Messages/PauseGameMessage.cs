using System.Text.Json.Serialization;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The pause request's payload: the sender's backend id under "l", null when it has none.</summary>
public readonly record struct PauseGameMessage([property: JsonPropertyName("l")] string? LeaderId);
