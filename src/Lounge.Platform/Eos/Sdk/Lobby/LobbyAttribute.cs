namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>An attribute as a lobby's details report it.</summary>
public sealed record LobbyAttribute(string Key, AttributeDataValue Value, LobbyAttributeVisibility Visibility);
