/*
 * Has no fields; ConnectInterface.AddNotifyAuthExpiration takes it without reading it.
 */
namespace Lounge.Platform.Eos.Sdk.Auth;

public struct AddNotifyAuthExpirationOptions;
