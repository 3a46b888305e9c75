/*
 * Shapes handlers that get a leaving flag and a lobby id, possibly null.
 */
namespace Lounge.Net.Eos;

public delegate void LeavingLobbyEventHandler(bool isLeaving, string? lobbyId);
