/*
 * Has no fields, so every value of it is the same.
 */
namespace Lounge.Platform.Eos;

public struct LobbyDetailsGetLobbyOwnerOptions;
