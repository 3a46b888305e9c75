/*
 * Shapes handlers that get a success flag and a result, without a lobby id.
 */
namespace Lounge.Net.Eos;

public delegate void LobbyCreatedEventHandler(bool success, ZNetResult result);
