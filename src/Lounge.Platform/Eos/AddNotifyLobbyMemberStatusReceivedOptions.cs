/*
 * Carries no data; `default` and `new()` give the same empty options.
 */
namespace Lounge.Platform.Eos;

public struct AddNotifyLobbyMemberStatusReceivedOptions;
