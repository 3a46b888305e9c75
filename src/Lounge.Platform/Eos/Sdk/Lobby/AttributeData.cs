namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>A lobby attribute: a key of 1 to 64 characters and its value (a string of at most 1000 characters).</summary>
public struct AttributeData
{
    public string? Key { get; init; }
    public AttributeDataValue Value { get; init; }
}
