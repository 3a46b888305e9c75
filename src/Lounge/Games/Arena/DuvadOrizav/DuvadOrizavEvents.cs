using System.Text.Json.Serialization;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>DuvadOrizav's game events: the status goes to phones as a screen update, the drawn shape comes from a phone.</summary>
public enum DuvadOrizavEventsEnum
{
    ServerSetPlayerStatus = 10000,
    ClientSendShapeDrawn = 10001,
}

/// <summary>What a phone's drawing screen does: Active draws and sends, Inactive stops sending.</summary>
public enum DuvadOrizavPlayerStatus
{
    None = 0,
    Inactive = 1,
    Active = 2,
}

/// <summary>The phone's status: {"s": <see cref="DuvadOrizavPlayerStatus"/> as a number}.</summary>
public readonly record struct ClientStatusPayload([property: JsonPropertyName("s")] DuvadOrizavPlayerStatus PlayerStatus);

/// <summary>A drawn shape: {"s": the shape's name, or null when the drawing matched nothing}.</summary>
public readonly record struct ShapePayload([property: JsonPropertyName("s")] string? ShapeName);
