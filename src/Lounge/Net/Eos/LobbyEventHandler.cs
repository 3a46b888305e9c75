/*
 * Shapes handlers that get a possibly null lobby id, a success flag and a result.
 */
namespace Lounge.Net.Eos;

public delegate void LobbyEventHandler(string? lobbyId, bool success, ZNetResult result);
