using System.Text.Json.Serialization;

namespace Lounge.Net.Lan;

/// <summary>
/// One LAN discovery datagram: the sender's game name, room code, own IPv4 address, the port of its LAN transport
/// and the game-clock time the datagram was due at, as compact UTF-8 JSON with its keys in this order.
/// </summary>
public sealed class ServerInfoObject
{
    [JsonPropertyName("gameName"), JsonPropertyOrder(0)]
    public string gameName { get; set; } = "";

    [JsonPropertyName("roomCode"), JsonPropertyOrder(1)]
    public string roomCode { get; set; } = "";

    [JsonPropertyName("ipAddress"), JsonPropertyOrder(2)]
    public string ipAddress { get; set; } = "";

    [JsonPropertyName("port"), JsonPropertyOrder(3)]
    public ushort port { get; set; }

    /// <summary>Seconds of game time, written with the invariant culture so every receiver reads it alike.</summary>
    [JsonPropertyName("timeStamp"), JsonPropertyOrder(4)]
    public string timeStamp { get; set; } = "";

    public override string ToString() => $"{gameName} {roomCode} at {ipAddress}:{port} ({timeStamp})";
}
