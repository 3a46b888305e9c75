/*
 * Has no fields, so a caller has nothing to set.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct AddNotifyLobbyMemberStatusReceivedOptions;
