/*
 * Shapes handlers that get a joining flag and a lobby id, possibly null.
 */
namespace Lounge.Net.Eos;

public delegate void JoiningLobbyEventHandler(bool isJoining, string? lobbyId);
