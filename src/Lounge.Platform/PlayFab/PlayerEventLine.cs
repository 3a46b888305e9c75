namespace Lounge.Platform.PlayFab;

/// <summary>One line of an account's player-event file.</summary>
internal sealed record PlayerEventLine(string EventId, string EventName, DateTime Timestamp, IReadOnlyDictionary<string, object?>? Body);
